/*
 * Gives each test an engine run of its own without a window, stepped by hand through Frames or
 * Seconds. Journal is a component that logs its life-cycle hooks.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

/// <summary>A fresh headless run: registry cleared, a recording back-end, a 60 fps fake clock.</summary>
public sealed class TestHost
{
    public const float Dt = 1f / 60f;

    public TestHost(string? scene = null, Action<Scene>? build = null)
    {
        Log.ToConsole = false;
        // Must come before the scene is registered, as it empties the registry. Building a second
        // host in a test ends the use of the first.
        Runtime.Reset();
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend) { FixedFrameTime = Dt };
        if (scene != null && build != null)
        {
            Scenes.Register(scene, build);
            Host.Start(scene);
        }
    }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame(Dt);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 s gives 31. The small deduction keeps float error from
    /// turning 30 into 31.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-4f));
}

/// <summary>Writes each hook it goes through into a shared journal.</summary>
public sealed class Journal : Component
{
    /// <summary>
    /// Awake already writes here, so it must be set before Awake runs.
    /// </summary>
    public List<string> log = null!;
    public string id = "";

    protected override void Awake() => log.Add(id + ".awake");

    protected override void OnEnable() => log.Add(id + ".enable");

    protected override void Start() => log.Add(id + ".start");

    protected override void Update() => log.Add(id + ".update");

    protected override void LateUpdate() => log.Add(id + ".late");

    protected override void OnDisable() => log.Add(id + ".disable");

    protected override void OnDestroy() => log.Add(id + ".destroy");
}
