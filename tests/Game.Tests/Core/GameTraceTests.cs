using Game.Core;
using Game.Tests.Fixtures;
using Game.Run;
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
                level.Host.BeforeStep = s => s.Services.Store.SetInt("Coins", ++coins);
                for (int frame = 1; frame <= 20; frame++)
                {
                    level.Frames(1);
                    // What a reader (or whoever finds the file after a kill) sees now, without closing the writer.
                    using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                    var writes = reader.ReadToEnd().Split('\n').Count(l => l.Contains("\"store_write\"") && l.Contains("\"Coins\""));
                    Assert.Equal(frame, writes);
                }
                GameTrace.Detach(level.Scene);
            }
        }
        finally
        {
            GameTrace.Detach(level.Scene);
            File.Delete(path);
        }
    }
}
