/*
 * Pool id list that starts empty until ids are assigned.
 */
namespace Nerva.Tools.Pool;

public sealed class PoolIds : Nerva.Core.IdList
{
    public PoolIds() => Ids = [];
}
