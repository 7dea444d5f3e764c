using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Rendering;

/// <summary>One mesh of <see cref="StaticScenery"/>: where it stands, its colour and how much its triangles' brightness varies.</summary>
public readonly record struct SceneryPiece(Mesh Mesh, Matrix4x4 World, Color Color, float Variation);
