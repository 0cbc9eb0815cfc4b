using System.Collections;
using System.Globalization;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>What the item screens share: a server request under the loading overlay, the error dialog that returns to the title, and the shops opened on a shortage.</summary>
internal static class ScreenRequests
{
    /// <summary>Starts a request under the loading overlay, waits for its end and hands the outcome on; a request that cannot start counts as failed.</summary>
    public static IEnumerator Send(Func<NetManager, bool> start, Action<bool> done)
    {
        var net = NetManager.Instance;
        ZorSystem.Instance?.SetUILoadingActive(true, false);
        bool started = net != null && start(net);
        while (started && net!.IsLoading) yield return null;
        bool ok = started && net!.IsSuccess;
        done(ok);
        ZorSystem.Instance?.SetUILoadingActive(false, false);
    }

    public static int LastErrorCode => (int)(NetManager.Instance?.GameErrorCode ?? Protocol.EGameErrorCode.None);

    /// <summary>The network error dialog with the error code; its button goes back to the title.</summary>
    public static void OpenNetworkErrorTitle()
    {
        var dialog = DialogManager.Instance?.UIMessageDialogClass;
        dialog?.Open(new UIMessageDialog.Param
        {
            m_messageType = UIMessageDialog.EMessageType.NetworkErrorTitle,
            m_messageValue1 = LastErrorCode.ToString(CultureInfo.InvariantCulture),
            m_onResult = _ => SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.TitleScene),
        });
    }

    /// <summary>The gold shop, drawn above the screen of <paramref name="opener"/> (the control that found the gold short).</summary>
    public static void OpenGoldShop(Engine.SceneGraph.Component? opener)
    {
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_GoldShop) ?? UIGoldShop.RegisterTemplate();
        template.Instantiate(null).GetComponent<UIGoldShop>()?.OpenOver(UIShopWindowBase.OrderOf(opener));
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
    }

    /// <summary>The diamond shop, drawn above the screen of <paramref name="opener"/>.</summary>
    public static void OpenDiamondShop(Engine.SceneGraph.Component? opener)
    {
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_DiamondShop) ?? UIDiamondShop.RegisterTemplate();
        template.Instantiate(null).GetComponent<UIDiamondShop>()?.OpenOver(UIShopWindowBase.OrderOf(opener));
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
    }

    /// <summary>
    /// The card cut-in for the monster named like the card's ability, removing itself at the end. It draws over
    /// the screen that opened it (the item window, the shop under it): below, its tap to close would never come.
    /// </summary>
    public static void OpenCardCutIn(ItemData.ItemInfo card, Component? opener)
    {
        var monster = Enum.GetValues<EMonster>().FirstOrDefault(m => string.Equals(m.ToString(), card.Ability.ToString(), StringComparison.OrdinalIgnoreCase), EMonster.INVALID);
        var template = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_CardCutIn) ?? UICutin.RegisterTemplate();
        var cutin = template.Instantiate(null).GetComponent<UICutin>();
        int over = UIShopWindowBase.OrderOf(opener);
        if (cutin?.GetComponent<Engine.UI.Canvas>() is { } canvas && over != UIShopWindowBase.OverNothing && canvas.SortOrder <= over) canvas.SortOrder = over + 1;
        cutin?.Open(monster, UICutin.EMode.Look, true);
    }
}
