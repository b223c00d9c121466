/*
 * Plays a short three-player battle from scripted key and pad input, records it, and checks that
 * the headless player gives the same trace from the replay file. Trace and recording are written
 * while the scene runs and are read afterwards, so both live in a using block that closes them
 * before the asserts. The other tests cover the text forms of a battle start: the players list
 * given as a spec, and the header line that the replay carries.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Services;
using Engine.Storage;
using Game.Battle;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.Battle;

/// <summary>A battle played on the players' own devices, recorded as the window records it and replayed headless.</summary>
public class BattleReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose deletes with the files in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-battle-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_recorded_battle_replays_headless_with_the_same_trace()
    {
        var layers = new LayerTable();
        string contentDir = Path.Combine(RepoFolder.Root, "content");
        var content = GameSession.LoadContent(contentDir, layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var battle = new BattleStart
        {
            Arena = "classic",
            Players = new[] { SlotKind.Human, SlotKind.Human, SlotKind.Human },
            Devices = new[] { SlotDevice.Keyboard1, SlotDevice.Keyboard2, SlotDevice.Pad1 },
            Rules = new BattleRules { RoundsToWin = 1 },
            AssignDevices = true,
        };
        var start = new RunStart { Seed = 77, Battle = battle, FocusPause = false };
        string replay = Path.Combine(dir, "battle.replay"), recordedTrace = Path.Combine(dir, "window.jsonl");
        var scene = new Scene(new SceneServices { Log = new MemoryLog(), Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, start.Seed);
        GameSession.Attach(scene, content, layers);
        using (var trace = new StreamWriter(recordedTrace))
        using (var recording = RunRecording.Start(scene, start, replay))
        {
            // Trace and recording are both running before the battle opens, so its opening steps
            // are not missed.
            GameSession.StartTrace(scene, trace);
            start.Open(scene);
            var host = new HeadlessHost(scene, RunStart.StepSeconds);
            host.BeforeStep = s =>
            {
                // Input is set anew on each step: D is held for 20 steps, 185 to 204, while both
                // bomb buttons are down for a single step. The recorder is called last, when this
                // step's input is in place.
                long step = recording.Recorder.Steps;
                // Keyboard set 1 (P1) walks right and back; keyboard set 2 (P2) and pad 1 (P3) bomb where they stand.
                s.Input.SetKey(Key.D, step is >= 185 and < 205);
                s.Input.SetKey(Key.RightControl, step == 190);
                s.Input.SetPadButton(1, PadButton.South, step == 192);
                recording.Recorder.BeforeStep();
            };
            host.RunSeconds(10);
            GameSession.EndTrace(scene);
        }

        var recorded = File.ReadAllLines(recordedTrace);
        Assert.Contains(recorded, l => l.Contains("\"event\":\"bomb_placed\"") && l.Contains("\"slot\":2"));
        Assert.Contains(recorded, l => l.Contains("\"event\":\"bomb_placed\"") && l.Contains("\"slot\":3"));
        // One round is enough to win, so the match can end within the ten seconds played.
        Assert.Contains(recorded, l => l.Contains("\"event\":\"match_over\"") && l.Contains("\"winner\":1"));
        // After the arena and the players come rounds to win, round seconds, hearts, power-up
        // amount and devices; 120, 1 and Normal are the values that BattleRules has when they are
        // not set.
        Assert.Contains("battle classic human,human,human 1 120 1 Normal Keyboard1,Keyboard2,Pad1", File.ReadAllText(replay));

        string replayedTrace = Path.Combine(dir, "headless.jsonl");
        var output = new StringWriter();
        int code = HeadlessPlay.Run(new HeadlessPlayOptions { ReplayFile = replay, TraceFile = replayedTrace, ContentDir = contentDir }, output);
        Assert.True(code == 0, output.ToString());
        // The traces are compared line by line, so any drift between the two runs fails.
        Assert.Equal(recorded, File.ReadAllLines(replayedTrace));
        Assert.Contains("P1 won the match", output.ToString());
    }

    [Theory]
    [InlineData("human,cpu:strong", "slot 2 is 'cpu:strong'")]
    [InlineData("human", "a battle needs at least two")]
    [InlineData("human,human,human,human,human", "at most 4")]
    [InlineData("human,robot", "slot 2 is 'robot'")]
    public void A_players_list_the_game_cannot_play_is_refused_saying_why(string spec, string why)
    {
        // A human gets Normal too, which keeps the strengths in step with the slots, and a bare
        // cpu also means Normal.
        var kinds = BattleStart.ParsePlayers("human,cpu:hard,cpu,cpu:easy", out var strengths, out _)!;
        Assert.Equal(new[] { SlotKind.Human, SlotKind.Cpu, SlotKind.Cpu, SlotKind.Cpu }, kinds);
        Assert.Equal(new[] { CpuStrength.Normal, CpuStrength.Hard, CpuStrength.Normal, CpuStrength.Easy }, strengths);
        Assert.Null(BattleStart.ParsePlayers(spec, out var error));
        Assert.Contains(why, error);
    }

    [Fact]
    public void A_start_read_back_from_its_header_line_is_the_same_start()
    {
        var start = new BattleStart
        {
            Arena = "storm",
            Players = new[] { SlotKind.Human, SlotKind.Off, SlotKind.Cpu, SlotKind.Cpu },
            Strengths = new[] { CpuStrength.Normal, CpuStrength.Normal, CpuStrength.Hard, CpuStrength.Easy },
            Rules = new BattleRules { RoundsToWin = 5, RoundSeconds = 90, Hearts = 3, PowerUps = PowerUpAmount.Many },
        };
        var back = BattleStart.FromHeader(start.ToHeader())!;
        Assert.Equal(start.ToHeader(), back.ToHeader());
        // Slots count from 1 and keep their numbers when one is off, so slot 3 reads the third
        // strength, Hard.
        Assert.Equal(new[] { 1, 3, 4 }, back.PlayingSlots());
        Assert.Equal(CpuStrength.Hard, back.StrengthOf(3));
        Assert.Equal(CpuStrength.Easy, back.StrengthOf(4));
        Assert.Contains("human,off,cpu:hard,cpu:easy", start.ToHeader());
        Assert.False(back.AssignDevices);
        // An unknown amount name gives null rather than an exception.
        Assert.Null(BattleStart.FromHeader("storm human,human 5 90 3 Plenty none"));
    }
}
