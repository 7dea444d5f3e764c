/*
 * Defaults to four state ids; others, such as "loading", need the asset.
 */
namespace Nerva.Core;

public sealed class StateIds : IdList
{
    public StateIds() => Ids = ["menu", "game", "success", "failed"];
}
