/*
 * Checks how animator JSON becomes a controller, and what is reported when the JSON is faulty.
 * FixtureContent supplies the sprites, animations and hero template, so its names turn up in
 * expected messages. The good controller is compared part by part, then the fixture hero is
 * stepped in a Scene to see its states change. The faulty ones come from Cases, whose texts Door
 * builds with a fixed line layout.
 */
using Engine.Core;
using Engine.Drawing;

namespace Engine.Tests.Content.Catalogue;

public class AnimatorControllerReaderTests
{
    [Fact]
    public void A_controller_reads_into_states_and_transitions_that_play()
    {
        var c = FixtureContent.LoadClean(("animators/door.json", """
            {
              "parameters": [ { "name": "open", "kind": "Bool", "default": true }, { "name": "hp", "kind": "Int", "default": 3 } ],
              "default": "shut",
              "states": [ { "name": "shut", "sprite": "wall" }, { "name": "opening", "animation": "brick_break", "next": "shut" } ],
              "transitions": [ { "from": "shut", "to": "opening", "conditions": [ { "parameter": "hp", "mode": "Less", "value": 2 } ] } ]
            }
            """));
        var door = c.Animator("door")!;
        // A Bool default is kept as a number, so true is read back as 1.
        Assert.Equal(new[] { new AnimatorParameter("open", ParameterKind.Bool, 1), new AnimatorParameter("hp", ParameterKind.Int, 3) }, door.Parameters);
        Assert.Equal("shut", door.DefaultState);
        // A state given a sprite gets an animation with that sprite as its one frame.
        Assert.Equal(new[] { c.Sprite("wall") }, door.FindState("shut")!.Animation.Frames);
        Assert.Same(c.Animation("brick_break"), door.FindState("opening")!.Animation);
        var t = Assert.Single(door.Transitions);
        Assert.Equal(("shut", "opening", ConditionMode.Less, 2), (t.From, t.To, t.Conditions[0].Mode, t.Conditions[0].Value));

        // The fixture hero: a trigger plays the one-shot state, which hands back to idle when done.
        var scene = new Scene();
        var hero = scene.Instantiate(c.Template("hero")!);
        scene.Step(0.01f);
        var animator = hero.GetBehaviour<Animator>()!;
        Assert.Equal("idle", animator.CurrentState);
        animator.SetTrigger("hit");
        scene.Step(0.01f);
        Assert.Equal("break", animator.CurrentState);
        // brick_break shows 2 frames at 8 fps, so it lasts 0.25 s and 30 steps of 0.01 s outlast
        // it. Ending in idle also shows that the trigger was used up, since a trigger still set
        // would start break again.
        for (int i = 0; i < 30; i++) scene.Step(0.01f);
        Assert.Equal("idle", animator.CurrentState);
    }

    static string Door(string states, string transitions = "[]") =>
        "{\n  \"parameters\": [ { \"name\": \"hit\", \"kind\": \"Trigger\" }, { \"name\": \"hp\", \"kind\": \"Int\" } ],\n  \"default\": \"idle\",\n"
        + "  \"states\": " + states + ",\n  \"transitions\": " + transitions + "\n}";

    /// <summary>
    /// A valid state list, so a transition case contains no second fault.
    /// </summary>
    const string Idle = "[ { \"name\": \"idle\", \"animation\": \"hero_idle\" } ]";

    /// <summary>
    /// Fields are a label, the JSON, the expected line, a marker and part of the message. The
    /// marker's first occurrence on that line gives the column, so it must not turn up earlier: the
    /// duplicate state's marker runs on to "sprite" because both states begin alike.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Cases => new()
    {
        { "missing animation", Door("[ { \"name\": \"idle\", \"animation\": \"hero_walk\" } ]"), 4, "\"hero_walk\"", "missing animation 'hero_walk' for state 'idle' (known: brick_break, hero_idle)" },
        { "animation and sprite", Door("[ { \"name\": \"idle\", \"animation\": \"hero_idle\", \"sprite\": \"wall\" } ]"), 4, "\"wall\"", "needs either \"animation\" (an animation name) or \"sprite\" (a still picture), not both" },
        { "state given twice", Door("[ { \"name\": \"idle\", \"animation\": \"hero_idle\" }, { \"name\": \"idle\", \"sprite\": \"wall\" } ]"), 4, "{ \"name\": \"idle\", \"sprite\"", "state 'idle' is defined twice" },
        { "next names no state", Door("[ { \"name\": \"idle\", \"animation\": \"hero_idle\", \"next\": \"gone\" } ]"), 4, "\"gone\"", "\"next\" names unknown state 'gone' (states: idle)" },
        { "transition to no state", Door(Idle, "[ { \"to\": \"run\" } ]"), 5, "\"run\"", "transition \"to\" names unknown state 'run' (states: idle)" },
        { "unknown parameter", Door(Idle, "[ { \"to\": \"idle\", \"conditions\": [ { \"parameter\": \"speed\", \"mode\": \"If\" } ] } ]"), 5, "\"speed\"", "unknown parameter 'speed' (parameters: hit, hp)" },
        { "unknown mode", Door(Idle, "[ { \"to\": \"idle\", \"conditions\": [ { \"parameter\": \"hp\", \"mode\": \"equals\" } ] } ]"), 5, "\"equals\"", "condition \"mode\" is one of If, IfNot, Equals, NotEqual, Greater, Less" },
        { "comparing a trigger", Door(Idle, "[ { \"to\": \"idle\", \"conditions\": [ { \"parameter\": \"hit\", \"mode\": \"Greater\", \"value\": 1 } ] } ]"), 5, "\"Greater\"", "mode Greater compares numbers; 'hit' is a Trigger (use If or IfNot)" },
        { "comparison without a value", Door(Idle, "[ { \"to\": \"idle\", \"conditions\": [ { \"parameter\": \"hp\", \"mode\": \"Equals\" } ] } ]"), 5, "{ \"parameter\": \"hp\"", "mode Equals needs a whole-number \"value\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_controller_is_reported_once_where_it_is_wrong(string fault, string text, int line, string marker, string message)
    {
        FixtureContent.Load(out var errors, ("animators/door.json", text));
        Assert.True(errors.Count == 1, $"{fault}: expected one error, got\n{errors}");
        var e = errors[0];
        // Turns the 0-based index into a 1-based column: "hero_walk" in the first case starts at
        // column 46. A missing marker gives 0, which matches no real column.
        int column = text.Split('\n')[line - 1].IndexOf(marker, StringComparison.Ordinal) + 1;
        Assert.True(("animators/door.json", line, column) == (e.File, e.Line, e.Column), $"{fault}: expected {line}:{column}, got {e}");
        Assert.Contains(message, e.Message);
    }
}
