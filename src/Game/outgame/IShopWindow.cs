namespace Game.Outgame;

/// <summary>A shop window the status bar's (+) buttons open.</summary>
public interface IShopWindow
{
    void Open();
}
