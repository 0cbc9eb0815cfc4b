namespace Game.Dungeon;

/// <summary>A shipped map file that cannot be read; the floor is not built from it.</summary>
public sealed class MapDataException : Exception
{
    public MapDataException(string message) : base(message) { }
    public MapDataException(string message, Exception inner) : base(message, inner) { }
    public MapDataException() { }
}
