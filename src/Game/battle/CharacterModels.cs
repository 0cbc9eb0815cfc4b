using System.Numerics;
using Engine.Assets;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The character templates the asset service loads by key: the hero, rigged and ready to play, and
/// the costumes, each a whole figure in its clothes whose pieces a change of clothes moves onto the
/// hero's nodes. Stored under "Character/" and entered in the asset catalogue under their names.
/// </summary>
public static class CharacterModels
{
    public const string TemplateFolder = "Character/";
    public const string PlayerKey = "PC_001_MTG";

    private static readonly object s_lock = new();

    public static string TemplatePath(string name) => TemplateFolder + name;

    /// <summary>Every character name the asset service loads, in its order.</summary>
    public static IEnumerable<string> Names =>
        Enumerable.Range(0, (int)ResourceManager.ECharacterPrefab.Max).Select(i => ((ResourceManager.ECharacterPrefab)i).ToString());

    /// <summary>Stores the templates and enters them in the catalogue, where they are missing.</summary>
    public static void EnsureRegistered()
    {
        lock (s_lock)
        {
            foreach (var name in Names)
            {
                string path = TemplatePath(name);
                if (Templates.Get(path) == null)
                {
                    if (name == PlayerKey) Templates.Register(path, BuildPlayer);
                    else
                    {
                        string costume = name;
                        Templates.Register(path, root => BuildCostume(root, costume));
                    }
                }
                if (!AssetCatalogue.Contains(name)) AssetCatalogue.RegisterTemplate(name, path);
            }
        }
    }

    /// <summary>The hero's template: what the asset service hands out when it has loaded it, else our own.</summary>
    public static Template PlayerTemplate()
    {
        EnsureRegistered();
        return Templates.Get(TemplatePath(PlayerKey))!;
    }

    public static Template? Get(string name)
    {
        EnsureRegistered();
        return Templates.Get(TemplatePath(name));
    }

    /// <summary>The outfit recipe of a character name: the hero's own clothes or a costume's; null for any other name.</summary>
    public static Action<OutfitKit>? OutfitOf(string name) =>
        name == PlayerKey ? k => PlayerFigure.Body(k, PlayerFigure.DefaultStyle) : PlayerCostumes.Recipe(name);

    private static void BuildPlayer(SceneObject root)
    {
        var row = PlayerData.GetPlayerInfo(EPlayer.MTG);
        string handL = row?.BoneHandL is { Length: > 0 } l ? l : PlayerFigure.HandL;
        string handR = row?.BoneHandR is { Length: > 0 } r ? r : PlayerFigure.HandR;
        root.Tag = Player.ObjectTag;
        root.Layer = Layers.NameToLayer("Character");
        var pose = new PlayerModelPose();
        PlaceholderCharacter.Rig(root, true, new Player(),
            model => PlayerFigure.Build(model, OutfitOf(PlayerKey)!, handL, handR),
            pose.Apply, handR, handL, PlayerFigure.Tie, placeholderEyes: false);
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.25f;
            c.Height = 1f;
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
    }

    private static void BuildCostume(SceneObject root, string name)
    {
        var model = Objects.Create(PlaceholderCharacter.ModelName, root);
        PlayerFigure.Build(model, OutfitOf(name)!);
    }
}
