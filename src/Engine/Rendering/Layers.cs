namespace Engine.Rendering;

/// <summary>Named layers (0..31) for cameras' culling and ray casts.</summary>
public static class Layers
{
    private static readonly string[] s_names = new string[32];

    static Layers()
    {
        string[] defaults =
        {
            "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
            "Ground", "Wall", "Character", "Treasure", "Effect", "MiniMap", "MiniMapWide", "Gimmick",
            // the mini-map's marker layers: characters and objects, love pick-ups, the player
            "MiniMapPointer", "MiniMapPointerLove", "MiniMapPointerPlayer",
        };
        for (int i = 0; i < s_names.Length; i++) s_names[i] = i < defaults.Length ? defaults[i] : "";
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
        {
            if (s_names[i].Length > 0 && s_names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = -1;

    public const int Default = 0;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Wall = 9;
    public const int Character = 10;
    public const int Treasure = 11;
    public const int Effect = 12;
    public const int MiniMap = 13;
    public const int MiniMapWide = 14;
    public const int Gimmick = 15;
    public const int MiniMapPointer = 16;
    public const int MiniMapPointerLove = 17;
    public const int MiniMapPointerPlayer = 18;

    /// <summary>Everything except the named layers.</summary>
    public static int AllBut(params string[] names) => ~GetMask(names);
}
