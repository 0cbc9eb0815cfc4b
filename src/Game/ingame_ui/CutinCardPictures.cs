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
/// The monster cards' pictures: one per species and language under the cut-in's picture path. The
/// card sprite is the frame in the card's colour; the species' own model, taken by the picture
/// studio, its number and its name in the picture's own language are laid on it.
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

        // a halo of the card colour behind the monster itself, as its model looks
        UIBuild.Circle(o, "Halo", new Vector2(0f, 70f), 470f, Color.Lerp(body, Color.White, 0.55f) with { A = 0.55f });
        var monster = Objects.Create("Monster", o).AddComponent<UIRawImage>(i =>
        {
            i.AnchoredPosition = new Vector2(0f, 60f);
            i.SizeDelta = new Vector2(500f, 500f);
            i.RaycastTarget = false;
        });
        monster.Texture = PictureStudio.Get(MonsterShot(picture.Monster));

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

    public const int MonsterPixels = 320;

    /// <summary>The studio's shot of a species for its card: its model standing, seen from the front a little to the side and above.</summary>
    public static PictureStudio.Shot MonsterShot(EMonster id) =>
        new("CRD_" + id, MonsterPixels, root => BuildMonster(root, id), Vector3.Normalize(new Vector3(-0.35f, -0.4f, -1f)), Vector3.Zero, 0.58f);

    /// <summary>
    /// The species' model alone, without the species itself (no rules run for a picture), fitted into a
    /// unit box; a species without a model of its own shows the plain figure in its card colour.
    /// </summary>
    private static void BuildMonster(SceneObject root, EMonster id)
    {
        var stand = Objects.Create("Stand", root);
        var model = Objects.Create(Game.Battle.PlaceholderCharacter.ModelName, stand);
        var look = MonsterModelLibrary.GetLook(id);
        if (look != null)
        {
            MonsterModelLibrary.Build(model, look);
        }
        else
        {
            var info = MonsterData.GetMonsterInfo(id);
            var tint = MonsterTemplates.Tint(id, info?.m_cardCategory ?? ECardCategory.Green);
            model.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Capsule(0.25f, 0.8f); r.Material = new Material(tint); });
        }
        // the eyes show open, as the monster book shows them
        stand.AddComponent<Game.Battle.PlaceholderEyes>();
        stand.Transform.LocalRotation = Engine.Core.EngineMath.FromEuler(new Vector3(0f, 8f, 0f));
        Game.Battle.ItemModels.FitUnit(root, stand);
    }
}
