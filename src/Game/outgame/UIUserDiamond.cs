using System.Numerics;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The diamond counter of the status bar.</summary>
public sealed class UIUserDiamond : UIUserWalletCounter
{
    /// <summary>The one diamond shop window the (+) button opens; made again after it was destroyed.</summary>
    public static Component? s_uiDiaShopClass;

    protected override int Max => ConfigData.UserStatusDiamondMax;

    public int DiamondNum => m_num;

    public void SetDiamondNum(int value) => SetNum(value);

    public void SetDiamondNumLerp(int value) => SetNumLerp(value);

    public void OnClickDiamondButton() => OnClickPlusButton();

    protected override void OnClickPlusButton() => s_uiDiaShopClass = OpenShop(s_uiDiaShopClass, ResourceManager.ECommonPrefab.UI_DiamondShop);

    internal static UIUserDiamond Build(SceneObject parent, Vector2 position) =>
        Build<UIUserDiamond>(parent, "UI_UserDiamond", position, OutgameLayout.DiamondBlue, "UI/Common/Diamond");
}
