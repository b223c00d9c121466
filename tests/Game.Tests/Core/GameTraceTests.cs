using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Core;

public class GameTraceTests
{
    [Fact]
    public void Every_finished_frame_is_on_disk_while_the_run_goes_on()
    {
        string path = Path.Combine(Path.GetTempPath(), "gridblast-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var level = new TestLevel("P..");
        try
        {
            using (var writer = new StreamWriter(path))
            {
                GameSession.StartTrace(level.Scene, writer);
                int coins = 0;
                // The counter rises before each step, so frame 3 stores Coins=3 and should add the
                // third matching line.
                level.Host.BeforeStep = s => s.Services.Store.SetInt("Coins", ++coins);
                for (int frame = 1; frame <= 20; frame++)
                {
                    level.Frames(1);
                    // What a reader (or whoever finds the file after a kill) sees now, without closing the writer.
                    using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                    // After frame n exactly n lines must be readable; a line still held in a
                    // buffer would make the count fall short.
                    var writes = reader.ReadToEnd().Split('\n').Count(l => l.Contains("\"store_write\"") && l.Contains("\"Coins\""));
                    Assert.Equal(frame, writes);
                }
                GameTrace.Detach(level.Scene);
            }
        }
        finally
        {
            // On the passing path this is the second detach for the scene, so Detach has to accept
            // being called again.
            GameTrace.Detach(level.Scene);
            File.Delete(path);
        }
    }

    // Lines are built in buffers the trace keeps and grows: a long line after short ones, text that is not ASCII
    // and entity names come out whole, one JSON object a line.
    [Fact]
    public void Lines_of_any_length_come_out_whole_and_in_order()
    {
        var level = new TestLevel("P..");
        var output = new StringWriter { NewLine = "\n" };
        GameTrace.Attach(level.Scene, output);
        try
        {
            level.Frames(1);
            var player = level.Player!.Entity;
            string[] texts = { "short", new string('x', 700), "Grüße ☃ 🙂", new string('y', 3000), "" };
            foreach (var t in texts) GameTrace.Begin(level.Scene, "note")!.Str("text", t).Ent("who", player).Ent("none", null).End();
            GameTrace.Detach(level.Scene);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(texts.Length, lines.Length);
            for (int i = 0; i < texts.Length; i++)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(lines[i]);
                Assert.Equal(texts[i], doc.RootElement.GetProperty("text").GetString());
                Assert.Equal($"{player.Name}#{player.SceneNumber}", doc.RootElement.GetProperty("who").GetString());
                Assert.Equal(System.Text.Json.JsonValueKind.Null, doc.RootElement.GetProperty("none").ValueKind);
            }
        }
        finally
        {
            GameTrace.Detach(level.Scene);
        }
    }

    // Two levels built and stepped side by side on one thread: each writes its own trace, line for line the trace
    // it writes when it runs alone — also for what happens to one level while the other was the last one stepped.
    [Fact]
    public void Two_scenes_on_one_thread_each_write_their_own_trace()
    {
        static TestLevel Build(int which) => which == 0 ? new TestLevel("P...\n.#..") : new TestLevel("..P.\n....\n.##.");
        static void Frame(TestLevel level, int which, int frame)
        {
            if (frame == 10 + 15 * which) level.PlaceBomb(which == 0 ? 2 : 0, which == 0 ? 1 : 1, length: 2);
            if (frame == 40 && which == 1) level.Scene.Services.Store.SetInt("Coins", 7);
            level.Frames(1);
        }
        const int Frames = 240;

        var alone = new string[2];
        for (int which = 0; which < 2; which++)
        {
            var level = Build(which);
            var output = new StringWriter { NewLine = "\n" };
            GameSession.StartTrace(level.Scene, output);
            for (int f = 0; f < Frames; f++) Frame(level, which, f);
            GameSession.EndTrace(level.Scene);
            alone[which] = output.ToString();
        }

        var levels = new[] { Build(0), Build(1) };
        var outputs = new[] { new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" } };
        for (int which = 0; which < 2; which++) GameSession.StartTrace(levels[which].Scene, outputs[which]);
        for (int f = 0; f < Frames; f++)
            for (int which = 0; which < 2; which++) Frame(levels[which], which, f);
        for (int which = 0; which < 2; which++) GameSession.EndTrace(levels[which].Scene);

        for (int which = 0; which < 2; which++)
        {
            Assert.Contains("\"bomb_blown\"", alone[which]);
            Assert.Equal(alone[which], outputs[which].ToString());
        }
        Assert.Contains("\"store_write\"", alone[1]);
        Assert.DoesNotContain("\"store_write\"", alone[0]);
        Assert.NotEqual(alone[0], alone[1]);
    }
}
