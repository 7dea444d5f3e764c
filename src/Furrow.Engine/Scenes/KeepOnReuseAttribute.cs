namespace Furrow.Engine.Scenes;

/// <summary>
/// A field that keeps its value when its component is reused (see <see cref="ComponentReset"/>): a
/// buffer whose contents are written before every read, or a call cached for the component itself.
/// Every other field starts again with the value of a new component.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnReuseAttribute : Attribute
{
}
