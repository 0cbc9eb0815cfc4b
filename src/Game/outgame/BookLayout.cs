using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// What the monster book and the item book share: the grid window's layout, the star reward steps, the star's
/// flight into its place and the detail window's frame.
/// </summary>
internal static class BookLayout
{
    public const int Columns = 4;
    public const float CellPitch = 240f;
    public static readonly Vector2 CellSize = new(220f, 220f);
    public static readonly Vector2 GridPaperSize = new(1040f, 1780f);
    public static readonly Vector2 GridViewSize = new(980f, 1420f);

    /// <summary>What the reward check does with one star's flag.</summary>
    public enum EStarStep { Skip = 0, Claim = 1, Draw = 2 }

    /// <summary>
    /// The step for a star flag: not earned is skipped, earned is claimed, taken is drawn. Any other value reads
    /// as not earned, with a warning, so the detail still reaches its close button.
    /// </summary>
    public static EStarStep StarStep(int flag, string what)
    {
        switch (flag)
        {
            case 0: return EStarStep.Skip;
            case 1: return EStarStep.Claim;
            case 2: return EStarStep.Draw;
            default:
                Diagnostics.Warning("Book", $"{what}: star flag {flag} is not one the book knows; it reads as no reward.");
                return EStarStep.Skip;
        }
    }

    /// <summary>The flag of star 0 to 2 among an entry's three.</summary>
    public static int StarFlag(int star, int star1Flag, int star2Flag, int star3Flag) => star switch
    {
        0 => star1Flag,
        1 => star2Flag,
        _ => star3Flag,
    };

    /// <summary>Puts a cell at its place in the list, counted from the content's top edge.</summary>
    public static void PlaceCell(UIRect? cell, int index, int columns = Columns)
    {
        if (cell == null) return;
        cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1f);
        cell.AnchoredPosition = new Vector2((index % columns - (columns - 1) / 2f) * CellPitch, -CellPitch / 2f - index / columns * CellPitch);
    }

    /// <summary>Makes the content tall enough for this many cells, so the list scrolls to the last row.</summary>
    public static void FitContent(UIRect? content, int cells)
    {
        if (content == null) return;
        int rows = (cells + Columns - 1) / Columns;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(rows * CellPitch + 20f, GridViewSize.Y));
    }

    /// <summary>The grid window: dimmed panel that slides, paper, one title per language, the scrolling list and a close button.</summary>
    public static (Canvas Canvas, SceneObject Main, UIText?[] Titles, UIRect Content, UIButton Close, UIText CloseCaption) Grid(SceneObject root, int order)
    {
        var canvas = HomeWindowLayout.Root(root, order);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        // low enough that the title clears the diamonds the bar shows over the books
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -90f), GridPaperSize);
        var ribbon = HomeWindowLayout.Title(paper, GridPaperSize);
        ribbon.Owner.SetActive(false);
        var titles = OutgameLayout.LanguageTexts(ribbon.Owner.Transform.Parent!.Owner, "WindowTitleText", ribbon.AnchoredPosition, ribbon.SizeDelta, 56f, Color.White);
        var content = HomeWindowLayout.ScrollList(paper, new Vector2(0f, 20f), GridViewSize, out _);
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -GridPaperSize.Y / 2f + 110f));
        return (canvas, main, titles, content, close.Button, close.Caption);
    }

    /// <summary>Waits until the tween has run out (or was killed).</summary>
    public static IEnumerator Until(Tween tween)
    {
        while (tween.IsActive) yield return null;
    }

    /// <summary>
    /// A newly taken star: it appears over the burst at the effect spot, fades in, then flies back to its place
    /// in the row while shrinking.
    /// </summary>
    public static IEnumerator StarFlight(UIImage star, UIRect? effectRoot, SceneObject? burst)
    {
        star.Owner.SetActive(true);
        var place = star.AnchoredPosition;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_BookStar_001, 0f);
        star.Color = new Color(1f, 1f, 1f, 0f);
        if (effectRoot != null) star.AnchoredPosition = effectRoot.AnchoredPosition;
        star.Transform.LocalScale = Vector3.One;
        if (burst != null)
        {
            burst.SetActive(true);
            burst.Transform.LocalScale = Vector3.One;
            var grow = burst.Transform.ScaleTo(1.5f, 0.5f).SetEase(EEase.OutBounce);
            grow.OnComplete(() => { if (burst.IsAlive) burst.SetActive(false); });
        }
        yield return Until(star.FadeTo(1f, 0.5f).SetEase(EEase.InOutQuart));
        yield return Wait.Seconds(0.2f);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_BookStar_002, 0f);
        star.Transform.ScaleTo(0.3f, 0.5f).SetEase(EEase.OutQuint);
        yield return Until(star.MoveAnchoredTo(place, 0.5f).SetEase(EEase.OutQuint));
        yield return Wait.Seconds(0.2f);
        // the row's stars are drawn at their own size; the flight only shrinks it into place
        star.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The diamond notice of one taken star; the routine goes on when the player has closed it.</summary>
    public static IEnumerator DiamondNotice(UIMessageDialogDiamond.EType type, string nameKey, int threshold, int diamonds)
    {
        var notice = DialogManager.Instance?.CreateMessageDialogDiamond();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_DiamondPurchase, 0f);
        if (notice == null) yield break;
        notice.Open(type, nameKey, threshold, diamonds);
        while (notice.IsAlive) yield return null;
    }

    /// <summary>The request frame of the books: overlay, one request, wait; false (with the title-return dialog) on failure.</summary>
    public static IEnumerator Request(Func<bool?> send, Action<bool> done)
    {
        OutgameRequest.ShowLoading(true);
        send();
        yield return OutgameRequest.WhileLoading();
        OutgameRequest.ShowLoading(false);
        bool ok = OutgameRequest.Succeeded;
        if (!ok) OutgameRequest.OpenToTitle(UIMessageDialog.EMessageType.NetworkErrorTitle, OutgameRequest.ErrorCode);
        done(ok);
    }

    /// <summary>A grid cell: the frames, the picture, the question mark, the reward badge and the three stars.</summary>
    public static (UIButton Button, UIImage?[] Frames, UIText Question, UIImage Badge, UIImage[] Stars) Cell(SceneObject root, Color[] frameColors)
    {
        var back = root.AddComponent<UIImage>(i => { i.SizeDelta = CellSize; i.Color = new Color(0.3f, 0.24f, 0.2f, 0.5f); i.Sprite = "UI/Common/Panel"; i.Roundness = 0.2f; });
        var button = root.AddComponent<UIButton>(b => b.TargetGraphic = back);
        var frames = BookArt.Frames(root, CellSize, frameColors, 16f);
        var question = UIBuild.Text(root, "QuestionIcon", Vector2.Zero, new Vector2(160f, 160f), 110f, new Color(0.7f, 0.62f, 0.55f));
        question.Text = "?";
        question.FontKey = "EN";
        question.RaycastTarget = false;
        var badge = UIBuild.Circle(root, "RewardBatch", new Vector2(85f, 85f), 54f, new Color(0.9f, 0.2f, 0.2f));
        var stars = BookArt.Stars(root, new Vector2(0f, -88f), 44f, 50f);
        return (button, frames, question, badge, stars);
    }
}
