using System.Collections;
using System.Globalization;
using Game.App;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The one way the out-game screens talk to the server: start a request, wait frame by frame
/// while it runs, then read the outcome; and the shared dialogs that report a failure.
/// </summary>
internal static class OutgameRequest
{
    /// <summary>Waits while the server client is busy. With no client there is nothing to wait for.</summary>
    public static IEnumerator WhileLoading()
    {
        while (NetManager.Instance is { IsLoading: true }) yield return null;
    }

    public static bool Succeeded => NetManager.Instance is { IsLoading: false, IsSuccess: true };

    /// <summary>The last failure's code as the dialogs show it; -1 when there is no readable error.</summary>
    public static int ErrorCode => (int)(NetManager.Instance?.GameErrorCode ?? Protocol.EGameErrorCode.None);

    public static string CodeText(int code) => code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens the shared dialog. When there is no dialog to show, the answer comes at once as Close,
    /// so a caller waiting on it still goes on.
    /// </summary>
    public static void OpenDialog(UIMessageDialog.EMessageType type, string? value1 = null, UIMessageDialog.OnResult? onResult = null,
        UIMessageDialog.EDialogType dialogType = UIMessageDialog.EDialogType.CloseOnly, string? yesKey = null, string? noKey = null,
        string? value2 = null)
    {
        var param = new UIMessageDialog.Param
        {
            m_messageType = type,
            m_dialogType = dialogType,
            m_messageValue1 = value1 ?? "",
            m_messageValue2 = value2 ?? "",
            m_onResult = onResult,
        };
        if (yesKey != null) param.m_yesButtonTextKey = yesKey;
        if (noKey != null) param.m_noButtonTextKey = noKey;
        var dialog = DialogManager.Instance?.UIMessageDialogClass;
        if (dialog == null)
        {
            onResult?.Invoke(UIMessageDialog.EButtonType.Close);
            return;
        }
        dialog.Open(param);
    }

    /// <summary>A dialog with the failure's code whose button returns to the title.</summary>
    public static void OpenToTitle(UIMessageDialog.EMessageType type, int code) =>
        OpenDialog(type, CodeText(code), _ => ReturnToTitle());

    public static void ReturnToTitle() => SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.TitleScene);

    public static void ShowLoading(bool isActive, bool isDownloadText = false) => ZorSystem.Instance?.SetUILoadingActive(isActive, isDownloadText);
}
