/*
 * Builds the message dialog's pictures from plain shapes instead of image files. RegisterSprites
 * puts the disc sprites into the sprite registry under the dialog's texture path, and Caution
 * refers to its disc by that path. DrawFace works on an existing icon image: it clears the child
 * shapes, tints the disc, adds the features of one character and then the eyes, cheeks and mouth
 * shared by the five. The table of looks drives both the registered face sprites and the drawing,
 * so a new character needs an entry there.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>
/// The dialog's pictures, drawn from shapes: the caution mark and the character faces that
/// speak the message. Each face sprite is a coloured disc; its features are child shapes.
/// </summary>
internal static class DialogIcons
{
    public const string TexturePath = "UI/Common/MessageDialog/Texture/";
    /// <summary>
    /// Sizes the registered face sprites only. The feature offsets in DrawFace are fixed numbers
    /// laid out for this disc, whose radius is 120, and do not scale with it.
    /// </summary>
    public const float FaceSize = 240f;

    /// <summary>
    /// Kind selects the case in DrawFace; a value with no case there would give a face with only
    /// the shared features.
    /// </summary>
    private sealed record Look(Color Skin, Color Feature, string Kind);

    private static readonly Dictionary<UIMessageDialog.ECharaIconType, Look> s_looks = new()
    {
        [UIMessageDialog.ECharaIconType.UI_MessageDialog_Icon_MTG] = new(new Color(1f, 0.86f, 0.72f), new Color(0.45f, 0.28f, 0.16f), "hair"),
        [UIMessageDialog.ECharaIconType.UI_MessageDialog_Icon_SSW] = new(new Color(0.55f, 0.82f, 0.45f), new Color(0.3f, 0.55f, 0.25f), "sprout"),
        [UIMessageDialog.ECharaIconType.UI_MessageDialog_Icon_HNY] = new(new Color(1f, 0.84f, 0.3f), new Color(0.5f, 0.32f, 0.1f), "ears"),
        [UIMessageDialog.ECharaIconType.UI_MessageDialog_Icon_KTN] = new(new Color(0.98f, 0.62f, 0.3f), new Color(0.7f, 0.35f, 0.12f), "cat"),
        [UIMessageDialog.ECharaIconType.UI_MessageDialog_Icon_KDM] = new(new Color(0.62f, 0.5f, 0.85f), new Color(0.95f, 0.92f, 0.8f), "horns"),
    };

    private static bool s_registered;

    public static void RegisterSprites()
    {
        // Registration happens once per process; later calls return at once.
        if (s_registered) return;
        s_registered = true;
        foreach (var (type, look) in s_looks)
        {
            // The enumeration value's name becomes the last part of the sprite path, so renaming a
            // value also changes its path. The disc is white here, and DrawFace sets the skin
            // colour on the image.
            UISprites.Register(new UISprite(TexturePath + type) { Shape = EUIShape.Circle, Size = new Vector2(FaceSize), Color = Color.White, OutlineWidth = 8, OutlineColor = look.Feature });
        }
        UISprites.Register(new UISprite(TexturePath + "UI_MessageDialog_Icon_Caution") { Shape = EUIShape.Circle, Size = new Vector2(120), Color = new Color(1f, 0.8f, 0.15f) });
    }

    /// <summary>Replaces the features under an icon image with those of a character.</summary>
    public static void DrawFace(UIImage icon, UIMessageDialog.ECharaIconType type)
    {
        // The children are copied to a list first, because destroying them may change the
        // collection being walked.
        foreach (var child in icon.Owner.Transform.Children.ToList()) Objects.Destroy(child.Owner);
        // A type without a look ends here with its old features already removed and the image's
        // colour unchanged.
        if (!s_looks.TryGetValue(type, out var look)) return;
        icon.Color = look.Skin;
        var o = icon.Owner;
        var eye = new Color(0.15f, 0.1f, 0.08f);
        switch (look.Kind)
        {
            case "hair":
                UIBuild.Box(o, "Hair", new Vector2(0, 92), new Vector2(210, 70), look.Feature, 0.8f);
                UIBuild.Box(o, "Bang", new Vector2(-60, 70), new Vector2(80, 50), look.Feature, 0.8f);
                break;
            case "sprout":
                UIBuild.Box(o, "Stem", new Vector2(0, 128), new Vector2(12, 50), look.Feature);
                UIBuild.Circle(o, "LeafL", new Vector2(-24, 152), 44, look.Feature);
                UIBuild.Circle(o, "LeafR", new Vector2(24, 152), 44, look.Feature);
                break;
            case "ears":
                // The ear centres lie about 129 from the middle of the face, just outside its
                // radius of 120, so ears of radius 35 still overlap the edge. The smaller inner
                // discs share those centres and must come after the ears to show on top.
                UIBuild.Circle(o, "EarL", new Vector2(-86, 96), 70, look.Skin);
                UIBuild.Circle(o, "EarR", new Vector2(86, 96), 70, look.Skin);
                UIBuild.Circle(o, "InnerL", new Vector2(-86, 96), 36, look.Feature);
                UIBuild.Circle(o, "InnerR", new Vector2(86, 96), 36, look.Feature);
                break;
            case "cat":
                UIBuild.Box(o, "EarL", new Vector2(-70, 104), new Vector2(70, 70), look.Feature).Sprite = "UI/Common/Triangle";
                UIBuild.Box(o, "EarR", new Vector2(70, 104), new Vector2(70, 70), look.Feature).Sprite = "UI/Common/Triangle";
                UIBuild.Box(o, "WhiskerL", new Vector2(-80, -24), new Vector2(60, 6), eye);
                UIBuild.Box(o, "WhiskerR", new Vector2(80, -24), new Vector2(60, 6), eye);
                break;
            case "horns":
                UIBuild.Box(o, "HornL", new Vector2(-64, 116), new Vector2(44, 80), look.Feature).Sprite = "UI/Common/Triangle";
                UIBuild.Box(o, "HornR", new Vector2(64, 116), new Vector2(44, 80), look.Feature).Sprite = "UI/Common/Triangle";
                break;
        }
        UIBuild.Circle(o, "EyeL", new Vector2(-42, 14), 34, eye);
        UIBuild.Circle(o, "EyeR", new Vector2(42, 14), 34, eye);
        // Both highlights sit 6 right of and 8 above their eye's centre, so they are shifted the
        // same way rather than mirrored: -42 becomes -36, and 42 becomes 48. They follow the eyes
        // so as to draw over them.
        UIBuild.Circle(o, "ShineL", new Vector2(-36, 22), 10, Color.White);
        UIBuild.Circle(o, "ShineR", new Vector2(48, 22), 10, Color.White);
        UIBuild.Circle(o, "CheekL", new Vector2(-76, -26), 30, new Color(1f, 0.55f, 0.55f, 0.6f));
        UIBuild.Circle(o, "CheekR", new Vector2(76, -26), 30, new Color(1f, 0.55f, 0.55f, 0.6f));
        UIBuild.Box(o, "Mouth", new Vector2(0, -44), new Vector2(50, 16), new Color(0.6f, 0.2f, 0.2f), 1f);
    }

    /// <summary>The caution mark: a yellow disc with an exclamation mark.</summary>
    public static UIImage Caution(SceneObject parent, Vector2 position)
    {
        var disc = UIBuild.Circle(parent, "CautionIcon", position, 120f, new Color(1f, 0.8f, 0.15f));
        disc.Sprite = TexturePath + "UI_MessageDialog_Icon_Caution";
        // Bar and dot are children of the disc, so they move with it. Measured from their centres,
        // the bar spans -16 to 40 and the dot -46 to -26, which leaves a gap of 10 between them.
        UIBuild.Box(disc.Owner, "Bar", new Vector2(0, 12), new Vector2(20, 56), new Color(0.35f, 0.2f, 0.05f), 0.5f);
        UIBuild.Circle(disc.Owner, "Dot", new Vector2(0, -36), 20, new Color(0.35f, 0.2f, 0.05f));
        return disc;
    }
}
