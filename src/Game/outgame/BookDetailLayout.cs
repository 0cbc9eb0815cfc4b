/*
 * Builds the widget tree of a book detail in one call and hands back the pieces its caller has to
 * fill or drive. Build registers the star sprite first, makes the modal root, hangs one paper
 * sheet on it and places everything else on that sheet. No state is kept here, so the returned
 * Parts record carries the references the caller needs for setting texts, picture, frame and
 * stars.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Outgame;

/// <summary>The layout both book details share: the framed model view, the name, the description, the stars with their burst, and the close button.</summary>
internal static class BookDetailLayout
{
    public static readonly Vector2 PaperSize = new(1040f, 1900f);
    public static readonly Vector2 ViewSize = new(820f, 820f);

    public sealed record Parts(SceneObject Paper, UIImage?[] Frames, UIRawImage Raw, UIText Name, UIText?[] Descriptions, UIImage?[] Stars,
        UIRect StarEffectRoot, SceneObject Burst, UIButton Close, UIText CloseCaption);

    public static Parts Build(SceneObject root, Color[] frameColors)
    {
        BookArt.RegisterSprites();
        UIBuild.ModalRoot(root, HomeLayers.BookDetail, 0.7f);
        var paper = HomeWindowLayout.Paper(root, new Vector2(0f, -60f), PaperSize);
        var view = UIBuild.Child(paper, "View");
        view.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 420f); r.SizeDelta = ViewSize + new Vector2(40f, 40f); });
        // The frame is 860 square and its dark inner panel 30 smaller, 830, which leaves a
        // coloured rim of 15 and a dark margin of 5 around the 820 picture.
        var frames = BookArt.Frames(view, ViewSize + new Vector2(40f, 40f), frameColors, 30f);
        var raw = UIBuild.Child(view, "ViewRawImage").AddComponent<UIRawImage>(i => { i.SizeDelta = ViewSize; i.RaycastTarget = false; });
        var name = UIBuild.Text(paper, "NameText", new Vector2(0f, -60f), new Vector2(900f, 100f), 62f, UIBuild.Ink);
        name.BestFit = true;
        name.BestFitMaxSize = 62f;
        var descriptions = OutgameLayout.LanguageTexts(paper, "DescriptionText", new Vector2(0f, -420f), new Vector2(900f, 260f), 40f, UIBuild.Ink, TextAnchor.UpperLeft);
        var stars = BookArt.Stars(paper, new Vector2(0f, -640f), 110f, 150f);
        var effectRoot = UIBuild.Child(paper, "StarEffectRoot").AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 420f); r.SizeDelta = new Vector2(10f, 10f); });
        var burst = UIBuild.Circle(paper, "StarEffect", new Vector2(0f, 420f), 360f, new Color(1f, 0.95f, 0.6f, 0.55f)).Owner;
        // Centred on the view like the effect root, and hidden until the caller activates it.
        burst.SetActive(false);
        // With a paper height of 1900 this gives y = -850, 100 above the lower edge.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -PaperSize.Y / 2f + 100f));
        return new Parts(paper, frames, raw, name, descriptions, stars.Cast<UIImage?>().ToArray(), effectRoot, burst, close.Button, close.Caption);
    }
}
