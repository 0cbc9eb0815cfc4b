using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Monsters;

namespace Game.IngameUI;

/// <summary>
/// The monster cards' pictures, drawn from shapes: one per species and language under the cut-in's
/// picture path. The card sprite is the frame in the card's colour; the creature, its number and
/// its name in the picture's own language are child shapes laid on it.
/// </summary>
public static class CutinCardPictures
{
    public const float CardWidth = 600f;
    public const float CardHeight = 840f;

    private static readonly ZorSystem.ELanguage[] s_languages = { ZorSystem.ELanguage.JP, ZorSystem.ELanguage.EN, ZorSystem.ELanguage.VN };
    private static readonly Dictionary<string, (EMonster Monster, ZorSystem.ELanguage Language)> s_pictures = new(StringComparer.Ordinal);
    private static readonly Dictionary<ZorSystem.ELanguage, Dictionary<string, string>> s_names = new();
    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>Registers the picture of every species in every language (once).</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            for (var id = EMonster.MO_RANDOM + 1; id < EMonster.MAX; id++)
            {
                foreach (var lang in s_languages)
                {
                    string path = UICutin.GetPicturePath(id, lang);
                    s_pictures[path] = (id, lang);
                    UISprites.Register(new UISprite(path)
                    {
                        Shape = EUIShape.RoundedRect, Size = new Vector2(CardWidth, CardHeight), CornerRadius = 36f,
                        OutlineWidth = 14f, OutlineColor = new Color(0.98f, 0.9f, 0.6f),
                    });
                }
            }
        }
    }

    /// <summary>Whether a picture exists at the path (a species and language that have one).</summary>
    public static bool Exists(string path)
    {
        lock (s_lock) return s_pictures.ContainsKey(path);
    }

    /// <summary>
    /// Puts the picture at the path into the card image: its frame as the sprite and its drawing as
    /// children. A path without a picture leaves the image empty.
    /// </summary>
    public static void Draw(UIImage card, string path)
    {
        foreach (var child in card.Owner.Transform.Children.ToList()) Objects.Destroy(child.Owner);
        (EMonster Monster, ZorSystem.ELanguage Language) picture;
        lock (s_lock)
        {
            if (!s_pictures.TryGetValue(path, out picture))
            {
                card.Sprite = null;
                card.Enabled = false;
                return;
            }
        }
        card.Sprite = path;
        card.Enabled = true;
        var info = MonsterData.GetMonsterInfo(picture.Monster);
        var category = info?.m_cardCategory ?? ECardCategory.Green;
        var body = MonsterTemplates.Tint(picture.Monster, category);
        card.Color = Color.Lerp(body, new Color(0.2f, 0.14f, 0.1f), 0.55f);
        var o = card.Owner;

        // a halo of the card colour behind the creature
        UIBuild.Circle(o, "Halo", new Vector2(0f, 70f), 470f, Color.Lerp(body, Color.White, 0.55f) with { A = 0.55f });
        DrawCreature(o, picture.Monster, body, info?.m_monsterClass ?? EMonsterClass.INVALID);

        int number = SpeciesNumber(picture.Monster);
        var no = UIBuild.Text(o, "Number", new Vector2(-170f, 360f), new Vector2(220f, 70f), 46f, Color.White);
        no.Text = "No." + number.ToString("000", CultureInfo.InvariantCulture);
        var stars = UIBuild.Text(o, "Rank", new Vector2(170f, 360f), new Vector2(220f, 70f), 46f, new Color(1f, 0.85f, 0.3f));
        stars.Text = new string('*', category switch { ECardCategory.Blue => 2, ECardCategory.Red => 3, ECardCategory.Boss => 4, _ => 1 });

        var band = UIBuild.Box(o, "NameBand", new Vector2(0f, -310f), new Vector2(CardWidth - 60f, 130f), new Color(0.99f, 0.96f, 0.89f), 0.4f);
        var name = UIBuild.Text(band.Owner, "Name", Vector2.Zero, new Vector2(CardWidth - 90f, 110f), 56f, UIBuild.Ink);
        name.Text = info == null ? picture.Monster.ToString() : NameIn(picture.Language, info.m_nameKey);
    }

    /// <summary>The species number in the id (MO_014_OKM_001 → 14).</summary>
    public static int SpeciesNumber(EMonster id)
    {
        var parts = id.ToString().Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The name in the picture's language: the loaded table when it is that language, else that language's table.</summary>
    private static string NameIn(ZorSystem.ELanguage lang, string key)
    {
        if (lang == ZorSystem.GetLanguage() && TextData.s_textDictionary.Count > 0) return TextData.GetText(key);
        Dictionary<string, string>? names;
        lock (s_lock)
        {
            if (!s_names.TryGetValue(lang, out names))
            {
                string path = MasterTable.LanguagePath(TextData.FilePaths, (int)lang);
                names = MasterTable.Load(path, () => TextData.Read(path));
                s_names[lang] = names;
            }
        }
        return names.TryGetValue(key, out var text) ? text : "";
    }

    /// <summary>A creature of the species: its body shape follows its class, its ears or horns its number.</summary>
    private static void DrawCreature(SceneObject card, EMonster id, Color body, EMonsterClass monsterClass)
    {
        var centre = new Vector2(0f, 60f);
        var dark = Color.Lerp(body, Color.Black, 0.45f);
        int n = SpeciesNumber(id);
        switch (n % 3)
        {
            case 0:
                UIBuild.Box(card, "HornL", centre + new Vector2(-95f, 160f), new Vector2(70f, 110f), dark).Sprite = "UI/Common/Triangle";
                UIBuild.Box(card, "HornR", centre + new Vector2(95f, 160f), new Vector2(70f, 110f), dark).Sprite = "UI/Common/Triangle";
                break;
            case 1:
                UIBuild.Circle(card, "EarL", centre + new Vector2(-120f, 140f), 110f, body);
                UIBuild.Circle(card, "EarR", centre + new Vector2(120f, 140f), 110f, body);
                break;
            default:
                UIBuild.Box(card, "Sprout", centre + new Vector2(0f, 190f), new Vector2(18f, 80f), dark);
                UIBuild.Circle(card, "Leaf", centre + new Vector2(30f, 225f), 64f, dark);
                break;
        }
        var shape = monsterClass switch
        {
            EMonsterClass.MO_CLASS_002_MATTER => "UI/Common/Panel",
            EMonsterClass.MO_CLASS_005_SPECTER => "UI/Common/Triangle",
            _ => "UI/Common/Circle",
        };
        var torso = UIBuild.Box(card, "Body", centre, new Vector2(340f, 320f), body, shape == "UI/Common/Circle" ? 1f : 0.3f);
        torso.Sprite = shape;
        var eye = new Color(0.12f, 0.08f, 0.06f);
        float eyeY = shape == "UI/Common/Triangle" ? -40f : 20f;
        UIBuild.Circle(card, "EyeL", centre + new Vector2(-62f, eyeY), 56f, eye);
        UIBuild.Circle(card, "EyeR", centre + new Vector2(62f, eyeY), 56f, eye);
        UIBuild.Circle(card, "ShineL", centre + new Vector2(-52f, eyeY + 14f), 18f, Color.White);
        UIBuild.Circle(card, "ShineR", centre + new Vector2(72f, eyeY + 14f), 18f, Color.White);
        UIBuild.Box(card, "Mouth", centre + new Vector2(0f, eyeY - 60f), new Vector2(70f + 8f * (n % 4), 18f), new Color(0.55f, 0.15f, 0.15f), 1f);
    }
}
