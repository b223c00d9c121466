/*
 * Records scripted runs with the input and window changes a live window would feed them, plays the
 * recordings back headless and compares the two traces line by line. RecordScriptedRun yields a
 * replay file and its trace, PlayBack turns a replay into a second trace and insists on exit code
 * 0, and TryPlayBack serves replays that should be refused. Tests vary the RunStart, the trouble
 * injected at a step, or the replay text before playback. The rest call RunRecording and RunStart
 * directly to check which replay files are created, kept or removed.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.EndToEnd;

/// <summary>Runs recorded the way the window records them, played again headless.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// Xunit builds a new instance, and so a new folder, for each test case, which is why the
    /// helpers can use fixed names such as run.replay and headless.jsonl.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gridblast-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    static string Repo() => RepoFolder.Root;

    /// <summary>
    /// What the window does for a scripted run: the start recorded from the progress held, the trace, the
    /// recorder fed before every step, the script driving the input, and on top the window's own writes (a resize,
    /// a lost and regained focus, the pointer). <paramref name="duringStep"/> may add trouble at a step.
    /// </summary>
    (string replay, string[] trace) RecordScriptedRun(RunStart start, IKeyValueStore store, ILog log, Action<Scene, long>? duringStep = null)
    {
        string repo = Repo();
        var layers = new LayerTable();
        var content = GameSession.LoadContent(Path.Combine(repo, "content"), layers, out var errors);
        Assert.True(errors.Count == 0, errors.ToString());
        var scriptErrors = new ContentErrorList();
        // Parsed before the scene exists because the script is needed twice: as the host's input
        // and, through its Duration, for how long to run.
        var script = Game.Player.ActionBindings.ParseScript(File.ReadAllText(Path.Combine(repo, "tests", "Scripts", "w1l1-win.input")), "w1l1-win.input", scriptErrors);
        Assert.Empty(scriptErrors);

        string replay = Path.Combine(dir, "run.replay"), trace = Path.Combine(dir, "window.jsonl");
        var services = new SceneServices { Log = log, Store = store, Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) };
        var scene = new Scene(services, start.Seed);
        GameSession.Attach(scene, content, layers);
        // Both are disposed before the trace is read back at the end, so no buffered line is
        // missing from it. The recording is declared second and therefore closes first.
        using (var traceWriter = new StreamWriter(trace))
        using (var recording = RunRecording.Start(scene, start, replay))
        {
            // The trace and the error hook go on before the start opens its scene, so events
            // raised while opening are covered as well.
            GameSession.StartTrace(scene, traceWriter);
            recording.SaveOnFirstError(scene, log, dir);
            start.Open(scene);
            var host = new HeadlessHost(scene, RunStart.StepSeconds) { Script = script };
            host.BeforeStep = s =>
            {
                // Read before the recorder is fed, so this is the number of steps already
                // recorded: 0 on the first call, and 60 when the 61st step is about to run.
                long step = recording.Recorder.Steps;
                if (step == 60) { s.Camera.ScreenWidth = 1600; s.Camera.ScreenHeight = 900; }
                if (step == 90) s.Input.SetPointer(new Vector2(800, 450), false, false, 1.5f);
                if (step == 120) { s.Window.SetFocused(false); s.Input.ReleaseAll(); }
                if (step == 125) s.Window.SetFocused(true);
                duringStep?.Invoke(s, step);
                // Fed last, once this step's window writes and injected trouble are in place. Fed
                // any earlier, it would see them one step late and the replay would drift from the
                // trace.
                recording.Recorder.BeforeStep();
            };
            // The two extra seconds leave room for what the script's last input sets off, such as
            // the win, to reach the trace.
            host.RunSeconds(script.Duration + 2);
            GameSession.EndTrace(scene);
        }
        return (replay, File.ReadAllLines(trace));
    }

    /// <summary>
    /// No seed, level or input script is passed, so all of them have to come from the replay file
    /// itself. A non-zero exit code fails the test with the printed output as its message.
    /// </summary>
    string[] PlayBack(string replay, out string output)
    {
        string trace = Path.Combine(dir, "headless.jsonl");
        var writer = new StringWriter();
        int code = HeadlessPlay.Run(new HeadlessPlayOptions { ReplayFile = replay, TraceFile = trace, ContentDir = Path.Combine(Repo(), "content") }, writer);
        output = writer.ToString();
        Assert.True(code == 0, output);
        return File.ReadAllLines(trace);
    }

    [Fact]
    public void A_recorded_run_replayed_headless_traces_the_same_lines()
    {
        // Progress the player had: coins, a bought extra bomb and a setting; the replay must start from it.
        var store = new MemoryStore();
        store.SetInt("Coins", 250);
        store.SetInt("ExtraBomb", 1);
        store.SetFloat("SoundVolume", 0.35f);
        // The entries held now travel with the start, while the recorded run plays on the same
        // store. Playback is given no store, so its coins and settings can only come from the
        // replay.
        var start = new RunStart { Seed = 4242, World = 1, Level = 1, FocusPause = false, Store = store.Entries() };

        var (replay, recorded) = RecordScriptedRun(start, store, new MemoryLog());
        var replayed = PlayBack(replay, out var output);

        // Compares the number, order and full text of the lines, so a single step that plays
        // differently is enough to fail.
        Assert.Equal(recorded, replayed);
        Assert.Contains(recorded, l => l.Contains("\"Player_Reach_To_Level\""));          // the script still wins
        Assert.Contains("state Success, coins 250", output); // on the progress it was recorded on
        Assert.True(new FileInfo(replay).Length < 4096, "the replay is a few changes, not a dump of every frame");
    }

    (int code, string errors) TryPlayBack(string replay)
    {
        var writer = new StringWriter();
        // Played on a worker thread with a 60 second limit, so a replay that is not refused and
        // runs on for a huge number of steps fails the test instead of hanging it. Result is read
        // only after the wait has succeeded.
        var run = Task.Run(() => HeadlessPlay.Run(new HeadlessPlayOptions { ReplayFile = replay, ContentDir = Path.Combine(Repo(), "content") }, writer));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the replay did not stop");
        return (run.Result, writer.ToString());
    }

    /// <summary>
    /// Each row holds a label, the text to find, its replacement and a part of the expected
    /// message. The level hash is altered by putting 0000 in front of it. The huge end turns "end
    /// 2000" into "end 999999999999" followed by "#2000", which moves the old number onto a line of
    /// its own behind a '#'.
    /// </summary>
    public static TheoryData<string, string, string, string> Edits => new()
    {
        { "another seed", "seed 4242", "seed 4243", "was edited after it was recorded: its seed or start line" },
        { "another level", "start level 1 1", "start level 1 2", "does not match levels/world1/level2.json here" },
        { "another build", " check ", "+old check ", "+old; this is build " },
        { "a level file edited since", "recorded-on level ", "recorded-on level 0000", "does not match levels/world1/level1.json here: it was recorded on a level file with hash 0000" },
        { "a level that does not exist", "start level 1 1", "start level 9 1", "starts in a level that does not exist: there is no level 1 in world 9" },
        { "a huge end", "\nend ", "\nend 999999999999\n#", "the replay ends at step 999999999999; a replay is at most 216000 steps" },
        { "a huge step", "\ninput\n", "\ninput\n99999999999 focus 1\n", "step 99999999999 is past the end of any replay" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_replay_edited_after_recording_or_too_long_is_refused_naming_the_file_and_what_differs(string what, string find, string replace, string message)
    {
        var start = new RunStart { Seed = 4242, World = 1, Level = 1, FocusPause = false };
        var (replay, _) = RecordScriptedRun(start, new MemoryStore(), new MemoryLog());
        string text = File.ReadAllText(replay);
        // Gives the "huge end" row something to find when the recording wrote no end line. 2000
        // steps is far below the limit of 216000, so the other rows are not refused for their
        // length.
        if (!text.Contains("\nend ")) text += "end 2000\n";
        Assert.True(text.Contains(find), $"{what}: no '{find}' in\n{text}");
        // Only the first match is replaced; the text before and after it is kept as recorded.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        string edited = Path.Combine(dir, "edited.replay");
        File.WriteAllText(edited, text[..at] + replace + text[(at + find.Length)..]);

        var (code, errors) = TryPlayBack(edited);

        // Exit code 2 marks a refused replay. The message must also name the edited file, so the
        // path is checked along with the reason.
        Assert.True(code == 2, $"{what}: exit {code}\n{errors}");
        Assert.Contains(message, errors);
        Assert.Contains(edited, errors);
    }

    [Fact]
    public void A_replay_from_before_replays_named_what_they_were_recorded_on_still_plays()
    {
        var start = new RunStart { Seed = 4242, World = 1, Level = 1, FocusPause = false };
        var (replay, recorded) = RecordScriptedRun(start, new MemoryStore(), new MemoryLog());
        // Rewrites the replay in place without its identity lines. With nothing to compare
        // against, playback has to accept it and still give the same trace.
        File.WriteAllLines(replay, File.ReadAllLines(replay).Where(l => !l.StartsWith(ReplayIdentity.HeaderName, StringComparison.Ordinal)));
        Assert.Equal(recorded, PlayBack(replay, out _));
    }

    [Fact]
    public void A_focus_lost_and_regained_between_two_steps_pauses_the_replay_too()
    {
        // FocusPause is on here, while the other recorded runs switch it off so that the focus
        // loss at step 120 does not stop their script.
        var start = new RunStart { Seed = 11, World = 1, Level = 1, FocusPause = true };
        var (replay, recorded) = RecordScriptedRun(start, new MemoryStore(), new MemoryLog(), (s, step) =>
        {
            if (step != 240) return;
            // The window is focused again by the time the recorder is fed, so comparing the focus
            // state with the previous step would show no change. The brief loss itself has to be
            // recorded for the replay to pause too.
            s.Window.SetFocused(false); // the window flickers out of focus and back before the next step
            s.Input.ReleaseAll();
            s.Window.SetFocused(true);
        });

        Assert.Contains(recorded, l => l.Contains("\"state\":\"Pause\""));
        Assert.Equal(recorded, PlayBack(replay, out _));
    }

    /// <summary>
    /// Throws on each update, which stands for a bug in game code that shows up in the middle of a
    /// run.
    /// </summary>
    sealed class Faulty : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("a bug met in play");
    }

    [Fact]
    public void A_run_that_meets_an_unexpected_error_keeps_its_replay_beside_the_log()
    {
        var log = new MemoryLog();
        var start = new RunStart { Seed = 7, World = 1, Level = 1, FocusPause = false };
        RecordScriptedRun(start, new MemoryStore(), log, (s, step) =>
        {
            // Added before the recorder is fed, with 300 steps already counted. The step that
            // fails is therefore the 301st, which gives the "end 301" expected below.
            if (step == 300) s.CreateEntity("Bug").AddBehaviour<Faulty>();
        });

        // One entry and one copy are expected even though the behaviour can throw again on later
        // updates: only the first error saves the replay.
        var named = Assert.Single(log.Entries, e => e.Message.StartsWith("The run met an unexpected error; its replay is saved as "));
        Assert.Equal(LogLevel.Error, named.Level);
        var copy = Assert.Single(Directory.GetFiles(dir, "crash-replay-*.txt"));
        Assert.Contains(copy, named.Message);
        Assert.Equal("end 301", File.ReadLines(copy).Last()); // closed at the step that failed
        var replayed = PlayBack(copy, out _);
        // The faulty entity was added by the test and is no part of the recorded input, so
        // playback meets no error. It stops where the copy ends, still in Playing after 301
        // frames.
        Assert.Contains("\"event\":\"run_end\",\"state\":\"Playing\",\"frames\":301}", replayed[^1]);
    }

    [Fact]
    public void A_data_folder_where_no_replay_can_be_written_costs_the_replay_not_the_run()
    {
        File.WriteAllText(Path.Combine(dir, RunStart.ReplayFolder), "a file where the folder would go");
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log });

        // A null path lets the recording choose its own file below the data folder. When that
        // fails the result is null and one warning, not an exception, so the caller can play on
        // without a recorder.
        Assert.Null(RunRecording.TryStart(scene, new RunStart(), null, dir, log));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("This run is not recorded: its replay cannot be written", warning.Message);
    }

    [Theory]
    [InlineData(0, false)] // the window closed during the splash: no empty replay is left among the kept ones
    [InlineData(3, true)]
    public void A_replay_the_run_named_for_itself_is_kept_only_when_a_step_was_recorded(int steps, bool kept)
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log });
        var recording = RunRecording.TryStart(scene, new RunStart(), null, dir, log)!;
        // Feeding the recorder directly counts steps without a host or a running level.
        for (int i = 0; i < steps; i++) recording.Recorder.BeforeStep();
        // Whether the file stays is settled by the time Dispose returns, so its existence is
        // checked only afterwards.
        recording.Dispose();
        Assert.Equal(kept, File.Exists(recording.Path));

        // A replay the player named is theirs, recorded steps or not.
        string named = Path.Combine(dir, "mine.replay");
        RunRecording.TryStart(scene, new RunStart(), named, dir, log)!.Dispose();
        Assert.True(File.Exists(named));
    }

    [Fact]
    public void The_data_folder_keeps_the_last_few_replays()
    {
        string folder = Path.Combine(dir, RunStart.ReplayFolder);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 8; i++) File.WriteAllText(Path.Combine(folder, $"replay-20260101-0000{i:00}-000.txt"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        // Makes room and returns the next name without creating the file. Of the eight replays
        // numbered 00 to 07 the four newest, 04 to 07, stay; notes.txt does not match the replay
        // name pattern and is left alone.
        string next = RunStart.NewReplayPath(dir, new DateTime(2026, 12, 24, 1, 2, 3));

        Assert.Equal(Path.Combine(folder, "replay-20261224-010203-000.txt"), next);
        // Sorted because GetFiles promises no order, while the comparison below depends on it.
        var left = Directory.GetFiles(folder, "replay-*.txt").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(4, 4).Select(i => $"replay-20260101-0000{i:00}-000.txt"), left);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }
}
