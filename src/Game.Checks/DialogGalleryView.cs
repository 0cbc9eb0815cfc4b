/*
 * Shows the game's dialogs one after another over a striped backdrop, with a caption naming the
 * current one. Build lays out the backdrop and the caption and starts Tour, which first runs the
 * message types through one shared dialog, then creates separate dialogs for the legal texts, the
 * reward notice and the review. Before each item Show writes its number, name and frame to the
 * caption and the log, so a captured picture can be matched to a log line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Debug;

namespace Game.Checks;

/// <summary>Opens every message type, the legal texts, the book reward notice and the review dialog, one a second.</summary>
internal sealed class DialogGalleryView : Component
{
    /// <summary>
    /// Counted in frames, so an item lasts one second only at 30 frames per second.
    /// </summary>
    public const int FramesPerItem = 30;

    private UIText? m_caption;

    public static void Build(SceneObject root)
    {
        var canvas = DebugSceneKit.Canvas(root, "Gallery", 10, new Color(0.36f, 0.55f, 0.42f));
        for (int i = 0; i < 6; i++)
        {
            var stripe = Objects.Create("Stripe" + i, canvas);
            stripe.AddComponent<UIImage>(im => { im.AnchorMin = im.AnchorMax = new Vector2(0.5f, 0f); im.AnchoredPosition = new Vector2(0f, 200f + i * 400f); im.SizeDelta = new Vector2(1125f, 120f); im.Color = new Color(0.42f, 0.62f, 0.48f); });
        }
        var view = root.AddComponent<DialogGalleryView>();
        // Sort order 990 against the backdrop's 10, with a clear background, so the caption lies
        // above the backdrop without hiding it.
        var top = DebugSceneKit.Canvas(root, "GalleryCaption", 990, new Color(0f, 0f, 0f, 0f));
        view.m_caption = DebugSceneKit.Label(top, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1100f, 80f), 36f, Color.White);
        // Started only after m_caption is set, since the tour writes to it.
        view.StartRoutine(view.Tour());
    }

    /// <summary>
    /// The arms are tried from the top, so the named types must stay above the general ones. A type
    /// whose name starts with Network gets "9000" as its first value, other unnamed types get
    /// "1,500", and a second value is empty except for the one type that lists it.
    /// </summary>
    private static string? SampleValue(UIMessageDialog.EMessageType type, int n) => (type, n) switch
    {
        (UIMessageDialog.EMessageType.InheritRestartRimitDay, 1) => "7",
        (UIMessageDialog.EMessageType.InheritRestartRimitDay, 2) => "2026/01/03",
        (UIMessageDialog.EMessageType.GoldShopExchange, 1) => "10",
        (_, 1) when type.ToString().StartsWith("Network", StringComparison.Ordinal) => "9000",
        (_, 1) => "1,500",
        _ => "",
    };

    /// <summary>
    /// Types listed here open with yes and no buttons, all others with a close button only. A new
    /// type that asks something has to be added by hand.
    /// </summary>
    private static bool IsQuestion(UIMessageDialog.EMessageType type) => type is UIMessageDialog.EMessageType.IngameEnd
        or UIMessageDialog.EMessageType.ItemSlotAddGold or UIMessageDialog.EMessageType.ItemSlotAddDiamond
        or UIMessageDialog.EMessageType.ItemSlotAddFirst or UIMessageDialog.EMessageType.GoldShopExchange
        or UIMessageDialog.EMessageType.ItemShopUpdate or UIMessageDialog.EMessageType.ItemAllRefresh
        or UIMessageDialog.EMessageType.LibraryItemReturn or UIMessageDialog.EMessageType.NetworkErrorRetry
        or UIMessageDialog.EMessageType.InheritNewGame;

    private void Show(int index, string what)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{index}: {what} (frame {Clock.FrameCount})");
        if (m_caption != null) m_caption.Text = line;
        Diagnostics.Info("DialogGallery", line);
    }

    private IEnumerator Tour()
    {
        var dialogs = DialogManager.Instance;
        var shared = dialogs?.UIMessageDialogClass;
        if (dialogs == null || shared == null) yield break;
        int index = 0;
        foreach (var type in Enum.GetValues<UIMessageDialog.EMessageType>())
        {
            // Types without an info entry are skipped before the index moves on, so the numbers
            // shown have no gaps.
            if (UIMessageDialog.InfoOf(type) == null) continue;
            Show(index++, type.ToString());
            // The same dialog is opened again for each type without closing it in between; it is
            // closed once after the loop, before the separate dialogs appear.
            shared.Open(new UIMessageDialog.Param
            {
                m_messageType = type,
                m_dialogType = IsQuestion(type) ? UIMessageDialog.EDialogType.YesNoButton : UIMessageDialog.EDialogType.CloseOnly,
                m_messageValue1 = SampleValue(type, 1),
                m_messageValue2 = SampleValue(type, 2),
            });
            yield return Wait.Frames(FramesPerItem);
        }
        shared.Close();

        foreach (var (type, mode) in new[]
        {
            (UIMessageDialogKiyaku.EType.Terms, UIMessageDialogKiyaku.EMode.Agree),
            (UIMessageDialogKiyaku.EType.Terms, UIMessageDialogKiyaku.EMode.View),
            (UIMessageDialogKiyaku.EType.Policy, UIMessageDialogKiyaku.EMode.Agree),
            (UIMessageDialogKiyaku.EType.Tokutei, UIMessageDialogKiyaku.EMode.View),
            (UIMessageDialogKiyaku.EType.Shikin, UIMessageDialogKiyaku.EMode.View),
        })
        {
            Show(index++, $"Kiyaku {type} {mode}");
            var kiyaku = dialogs.UIMessageDialogKiyakuPrefab?.Instantiate(Owner.Transform).GetComponent<UIMessageDialogKiyaku>();
            kiyaku?.Open(type, mode, null);
            yield return Wait.Frames(FramesPerItem);
            // The dialog may be gone after the wait, so it is closed only if it still lives. The
            // check also covers a missing prefab, where only the caption was shown.
            if (kiyaku.IsAlive()) kiyaku!.Close();
        }

        Show(index++, "Diamond");
        var diamond = dialogs.CreateMessageDialogDiamond();
        diamond?.Open(UIMessageDialogDiamond.EType.Monster, "MO_N_001_SSW_001", 30, 5);
        yield return Wait.Frames(FramesPerItem);
        diamond?.Close();
        yield return Wait.Frames(20);

        Show(index++, "Review");
        var review = dialogs.CreateMessageDialogReview();
        review?.Open(_ => { });
        yield return Wait.Frames(FramesPerItem * 2);
        // The index is not raised here, so it equals the number of items shown: after items 0 to
        // 39 it would read 40.
        Show(index, "done");
    }
}
