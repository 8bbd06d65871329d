using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.Tests.Race;

/// <summary>A race screen in the headless host, with the player state set up for one run.</summary>
internal sealed class RaceHarness
{
    public const float Frame = 1f / 60f;

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public GameController Game { get; private set; } = null!;

    private RaceHarness(HeadlessHost headless) => Headless = headless;

    /// <summary>Loads "Game" for <paramref name="slope"/> and runs its first frame (course built, countdown begun).</summary>
    public static RaceHarness Start(int slope, Action? playerSetup = null, string? dataFolder = null,
        PowderRun.Engine.Platform.ISettingsStore? settings = null)
    {
        var headless = new HeadlessHost();
        if (dataFolder is not null)
            headless.Services.DataFolder = dataFolder;
        if (settings is not null)
            headless.Services.Settings = settings;
        headless.Host.CatchExceptions = false;
        PowderRunGame.Configure(headless.Host);
        // The race goes back to the slopes by name; a bare screen stands in where that screen is not built.
        if (!headless.Host.Screens.IsRegistered(GameController.SelectScreen))
            headless.Host.Screens.Register(GameController.SelectScreen, SelectStandIn);
        GlobalVars.ResetToInitial(new DateTime(2026, 1, 10, 12, 0, 0));
        GlobalVars.Times = new int[GlobalVars.Levels + 1];
        GlobalVars.Trophies = new int[GlobalVars.Levels + 1];
        GlobalVars.Lives = 3;
        GlobalVars.CurrentLevel = slope;
        GlobalVars.PlayLevel = slope;
        playerSetup?.Invoke();

        var harness = new RaceHarness(headless);
        headless.Host.Screens.Load(GameScreen.Name);
        headless.Step();
        harness.Game = headless.FindComponent<GameController>()
            ?? throw new InvalidOperationException("the race screen has no controller");
        return harness;
    }

    /// <summary>Drives the race already on screen in a host the test set up itself (a whole session).</summary>
    public static RaceHarness Attach(HeadlessHost headless) => new(headless)
    {
        Game = headless.FindComponent<GameController>() ?? throw new InvalidOperationException("no race on screen"),
    };

    private static IEnumerable<float> SelectStandIn(Element root)
    {
        root.AddChild("Slopes");
        yield return 1f;
    }

    public string ScreenName => Host.Screens.CurrentName;

    public void Step(int frames = 1) => Headless.Step(Frame, frames);

    public void RunFor(float seconds) => Headless.RunFor(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Headless.RunUntil(condition, maxSeconds);

    /// <summary>Runs the countdown until the skier starts.</summary>
    public void RunToStart()
    {
        Assert.True(RunUntil(() => Game.TimerRunning, 10f), "the skier never started");
    }

    public T Window<T>(string name) where T : Component =>
        Headless.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " missing");

    public UI_EndCourse EndCourse => Window<UI_EndCourse>("EndCourseWindow");
    public UI_PauseMenu Pause => Window<UI_PauseMenu>("PauseWindow");
    public UI_FirstSlope FirstSlope => Window<UI_FirstSlope>("FirstSlopeHint");

    public Button ButtonAt(string path) =>
        Headless.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException(path + " missing");

    /// <summary>Replaces the course with hand-made rows (type, x), laid out as a race lays out its own.</summary>
    public void UseRows(params (int Code, int X)[] rows)
    {
        var course = Game.Course;
        for (int i = 0; i < rows.Length; i++)
        {
            course.MapType[i] = rows[i].Code;
            course.MapX[i] = rows[i].X;
        }
        course.MapLength = rows.Length;
        Game.RemoveAllItems(Game.LAYER_MapOverSkier);
        Game.RemoveAllItems(Game.LAYER_MapUnderSkier);
        Game.BuildScreenArt();
    }

    /// <summary>Puts the skier on the slope as the countdown's end does, without running any frame.</summary>
    public void StartSkiingNow()
    {
        Game.StartSkiing();
    }

    /// <summary>Runs movement ticks by hand until the given row has been tested.</summary>
    public void TickUntilRowTested(int row, int maxTicks = 2000)
    {
        for (int i = 0; i < maxTicks && Game.MapCheckIndex <= row && Game.TimerRunning; i++)
            Game.MoveSkier();
        Assert.True(Game.MapCheckIndex > row, "row " + row + " was never reached");
    }

    /// <summary>How often a clip has been played so far.</summary>
    public int Plays(PowderRun.Engine.Audio.AudioClip? clip)
    {
        int n = 0;
        foreach (var played in Headless.Audio!.Played)
            if (played.Clip == clip)
                n++;
        return n;
    }

    public void SetSkierX(float x)
    {
        Game.Simulation.SkierX = (int)x;
        var at = Game.SkierGroup.LocalPosition;
        Game.SkierGroup.LocalPosition = at with { X = x };
    }

    public void Hold(Key key) => Headless.HoldKey(key);

    public void Release(Key key) => Headless.ReleaseKey(key);
}
