using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Tests.World;

/// <summary>
/// The one world of the game tests: a headless host over a freshly reset engine and game (every singleton,
/// every seam as the start-up installs it, an empty preference store in memory), a seeded random source and a
/// fixed frame time, with what the options add, in this order: a document, edits of it, the player state,
/// content templates, the pinned floor layout, a scene (a bare battle field or a floor of "Battle"), then the
/// test's own steps. <c>TestWorld.Create(o => o.BattleScene().Floor(1).Seed(3))</c>.
/// </summary>
internal sealed partial class TestWorld
{
    /// <summary>The frame of most worlds (60 Hz).</summary>
    public const float Frame = 1f / 60f;

    /// <summary>A frame exact in binary (1/64 s), so tick boundaries land where a test says.</summary>
    public const float BinaryFrame = 1f / 64f;

    public HeadlessHost Host { get; }

    private GameData? _data;

    /// <summary>The installed document.</summary>
    public GameData Data => _data ?? throw new InvalidOperationException("the world has no document");

    private TestWorld(HeadlessHost host) => Host = host;

    /// <summary>A world made as the options say (a bare engine and game when there are none).</summary>
    public static TestWorld Create(Action<Options>? configure = null)
    {
        var o = new Options();
        configure?.Invoke(o);
        GameState.Start();
        var world = new TestWorld(new HeadlessHost(o.FrameSeconds));
        GameRandom.Seed(o.RandomSeed);
        if (o.Document != null) world._data = Install(o.Document);
        foreach (var edit in o.Edits) edit(world.Data);
        if (o.AccountState) UserData.Instance.Init();
        if (o.RunState) PlayData.Instance.LoadProp();
        foreach (var phase in o.Phases)
            foreach (var step in phase) step(world);
        return world;
    }

    /// <summary>Back to a fresh process for whatever runs next: the engine and the game reset, the source seeded 1.</summary>
    public static void Reset()
    {
        GameState.Start();
        EngineState.Reset();
        GameRandom.Seed(1);
    }

    /// <summary>Parses and compiles a document and makes it the loaded one (replacing the world's).</summary>
    public static GameData Install(string json)
    {
        var data = GameData.Parse(json);
        GameData.Install(data);
        return data;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>A named step of a scenario: runs frames until the condition holds, failing with the step's name when it never does.</summary>
    public void Step(string name, Func<bool> until, int maxFrames = 60 * 30)
    {
        if (!Host.RunUntil(until, maxFrames)) Assert.Fail($"step \"{name}\": not reached within {maxFrames} frames");
    }

    /// <summary>Presses and releases a key over two frames (released in the second).</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>What a world holds, in the order <see cref="Create"/> builds it.</summary>
    public sealed partial class Options
    {
        internal float FrameSeconds = TestWorld.Frame;
        internal int RandomSeed = 1;
        internal string? Document;
        internal readonly List<Action<GameData>> Edits = [];
        internal bool AccountState, RunState;
        private readonly List<Action<TestWorld>> _player = [], _content = [], _afterContent = [], _scene = [], _own = [];

        internal IEnumerable<List<Action<TestWorld>>> Phases => [_player, _content, _afterContent, _scene, _own];

        public Options Frame(float seconds) { FrameSeconds = seconds; return this; }

        public Options Seed(int seed) { RandomSeed = seed; return this; }

        /// <summary>This document, parsed, compiled and loaded.</summary>
        public Options Data(string json) { Document = json; return this; }

        /// <summary>The shipped document as it is.</summary>
        public Options ShippedData() => Data(TestDocuments.ShippedJson);

        /// <summary>Changes the loaded document right after it is installed.</summary>
        public Options Edit(Action<GameData> edit) { Edits.Add(edit); return this; }

        /// <summary>The run state made as the start-up makes it, and the account too unless told otherwise.</summary>
        public Options PlayerState(bool account = true)
        {
            AccountState |= account;
            RunState = true;
            return this;
        }

        /// <summary>Sets the run state's floor and difficulty (after the player state).</summary>
        public Options RunFloor(int floor, int difficulty)
        {
            _player.Add(_ =>
            {
                PlayData.Instance.StageLevel = floor;
                PlayData.Instance.diffLevel = difficulty;
            });
            return this;
        }

        /// <summary>Registers content templates (in the order given across calls).</summary>
        public Options Content(Action<TestWorld> register) { _content.Add(register); return this; }

        private Options AfterContent(Action<TestWorld> step) { _afterContent.Add(step); return this; }

        private Options Scene(Action<TestWorld> build) { _scene.Add(build); return this; }

        /// <summary>A step of the test's own, after everything else.</summary>
        public Options Then(Action<TestWorld> step) { _own.Add(step); return this; }
    }
}
