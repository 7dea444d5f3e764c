using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

/// <summary>Builds "probe" elements: three parts that pop up, a <see cref="ProbeElement"/> on the root.</summary>
public sealed class ProbeBuilder : ISiteBuilder
{
    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        var go = LevelBuilder.CreateElementObject(element, context);
        for (var i = 0; i < 3; i++)
        {
            context.Scene.CreateObject("Part" + i, go.Transform);
        }

        var probe = go.AddComponent<ProbeElement>();
        probe.State = element.Settings.GetString("state", "s-" + element.Id);
        return go;
    }
}
