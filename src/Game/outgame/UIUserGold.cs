using System.Numerics;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The gold counter of the status bar (the login bonus window holds one of its own).</summary>
public sealed class UIUserGold : UIUserWalletCounter
{
    /// <summary>The one gold shop window the (+) button opens; made again after it was destroyed.</summary>
    public static Component? s_uiGoldShopClass;

    protected override int Max => ConfigData.UserStatusGoldMax;

    public int GoldNum => m_num;

    public void SetGoldNum(int value) => SetNum(value);

    public void SetGoldNumLerp(int value) => SetNumLerp(value);

    public void OnClickGoldButton() => OnClickPlusButton();

    protected override void OnClickPlusButton() => s_uiGoldShopClass = OpenShop(s_uiGoldShopClass, ResourceManager.ECommonPrefab.UI_GoldShop);

    internal static UIUserGold Build(SceneObject parent, Vector2 position) =>
        Build<UIUserGold>(parent, "UI_UserGold", position, OutgameLayout.Gold, "UI/Common/Circle");
}
