namespace Furrow.Game.Tests.World;

/// <summary>A test-only site that saves a text and records what it is given back.</summary>
public sealed class ProbeElement : ActionZoneElement
{
    public string State { get; set; } = string.Empty;

    public List<string> Loaded { get; } = [];

    public List<string> Zone { get; } = [];

    public override string SaveData() => State;

    public override void LoadData(string savedData)
    {
        Loaded.Add(savedData);
        State = savedData;
    }

    public override void EnterActionZone(IActionCharacter character) => Zone.Add("enter");

    public override void ExitActionZone(IActionCharacter character) => Zone.Add("exit");
}
