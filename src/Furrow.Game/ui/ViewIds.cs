/*
 * Fills the inherited id list with the six view names.
 */
namespace Nerva.UI;

public sealed class ViewIds : Nerva.Core.IdList
{
    public ViewIds() => Ids = ["menu", "game", "success", "failed", "message", "settings"];
}
