using System.Text.Json.Serialization;

namespace Furrow.Engine.Assets;

/// <summary>
/// Names an assembly's compiled JSON metadata for its data assets: a <see cref="JsonSerializerContext"/>
/// with a parameterless constructor. <see cref="AssetStore"/> reads the assets of that assembly's types
/// through it, so the start reads them without building the serializer's metadata by reflection (which
/// costs hundreds of milliseconds of JIT at start). A type the context does not know is read as before.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class AssetJsonTypesAttribute(Type context) : Attribute
{
    public Type Context { get; } = context;
}
