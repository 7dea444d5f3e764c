using System.Text.Json.Serialization;
using Furrow.Engine.Mathematics;

/// <summary>
/// One kind of worker of the workers configuration: the resource it collects (which also keys its saved
/// level and position), what it does, whether every level hires one more worker, and its look. The
/// worker's and its card's object templates are not data: the scene's workers builder sets them.
/// </summary>
public sealed class WorkerData
{
    public string Resource = string.Empty;
    public WorkerKind Kind = WorkerKind.Farm;
    public bool OneUnitPerLevel;

    /// <summary>What the hiring screen calls this kind of worker ("Wheat farmer").</summary>
    public string Title = string.Empty;

    /// <summary>The shirt of the worker's model, so that each kind reads apart from the others.</summary>
    public Color Shirt = Color.FromHex("#3DA5E8");

    /// <summary>The card of this kind on the hiring screen (built in the scene).</summary>
    [JsonIgnore]
    public WorkerCart? ViewTemplate;

    /// <summary>The worker's object template (built in the scene).</summary>
    [JsonIgnore]
    public AIWorker? Worker;

    /// <summary>A copy of the row's data, without templates, for one scene to fill.</summary>
    public WorkerData CopyData() => new() { Resource = Resource, Kind = Kind, OneUnitPerLevel = OneUnitPerLevel, Title = Title, Shirt = Shirt };
}
