/*
 * Appends an entry to Journal from each lifecycle callback it overrides, so a test can compare the
 * order of calls with an expected list. To interleave several recorders, give them the same list,
 * since each starts with its own.
 */
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle call it receives into a shared journal as "name.Call".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update()
    {
        Journal.Add($"{Tag}.Update");
        // Runs after the entry is written, so whatever the callback causes is journalled after
        // this Update.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected override void FixedUpdate() => Journal.Add($"{Tag}.FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
