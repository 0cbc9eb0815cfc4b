using System.Numerics;
using Engine.Rendering;

namespace Engine.RaylibHost;

/// <summary>
/// The render boundary: the game's left-handed world (y up, z forward) becomes raylib's
/// right-handed one by mirroring z. Nothing else converts frames.
/// </summary>
internal static class Convert
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Raylib_cs.Color ToRaylib(Engine.Rendering.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
