using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Desktop.Rendering;

/// <summary>One vertex of the scene batch: a world position and the face's light, packed as the VAO reads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct BatchVertex
{
    public Vector3 Position;
    public uint Ambient; // albedo times ambient, alpha = albedo alpha
    public uint Direct;  // albedo times sunlight times N·L, halved (room for bright suns); alpha = N·L
}
