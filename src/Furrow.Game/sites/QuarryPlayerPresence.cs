using Furrow.Engine.Scenes;

/// <summary>
/// How many quarry blocs with stone the player stands in, one per scene
/// (<c>scene.GetSystem&lt;QuarryPlayerPresence&gt;()</c>). A bloc the player stepped out of leaves him only
/// once he stands in none: walking from one bloc into the next, the first bloc's late leave must not
/// withdraw the offer or stop the mining that the second took over.
/// </summary>
public sealed class QuarryPlayerPresence : SceneSystem
{
    public int Inside { get; private set; }

    public void Enter() => Inside++;

    public void Exit() => Inside = Math.Max(0, Inside - 1);
}
