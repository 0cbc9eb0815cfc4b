using System.Numerics;
using Engine.Collision;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>
/// The object template of every monster id, made once and kept: a stored template where one is
/// registered, else the kind's own model from the model library, else the placeholder character tinted by the card colour and scaled by the row.
/// </summary>
public static class MonsterTemplates
{
    public const float BodyVolumeRadius = 0.25f;
    public const float BodyVolumeHeight = 0.8f;

    private static readonly Template?[] s_prefabs = new Template?[(int)EMonster.MAX];

    /// <summary>The resource path: the load folder, the first ten letters of the id as a folder, then the id.</summary>
    public static string GetPrefabPath(EMonster id)
    {
        string name = id.ToString();
        return MonsterBase.LoadPath + name[..Math.Min(10, name.Length)] + "/" + name;
    }

    public static Template? Get(EMonster id)
    {
        if (id <= EMonster.MO_RANDOM || id >= EMonster.MAX)
        {
            Diagnostics.Error("MonsterBase", $"No monster template for id {id}.");
            return null;
        }
        var reported = MonsterRegistry.GetReportedID(id);
        if (!MonsterData.s_monsterDataList.Any(r => r.m_id == reported))
        {
            Diagnostics.Error("MonsterBase", $"No monster table row for {reported}; {id} is not spawned.");
            return null;
        }
        var cached = s_prefabs[(int)id];
        if (cached != null) return cached;
        string path = GetPrefabPath(id);
        var template = Templates.Get(path) ?? Templates.Register(path, root => BuildPlaceholder(root, id));
        s_prefabs[(int)id] = template;
        return template;
    }

    private static void BuildPlaceholder(SceneObject root, EMonster id)
    {
        var species = MonsterRegistry.CreateSpecies(id)!;
        var look = MonsterData.GetMonsterInfo(id) ?? MonsterData.GetMonsterInfo(MonsterRegistry.GetReportedID(id));
        root.Tag = MonsterBase.ObjectTag;
        root.Transform.LocalScale = Vector3.One * Math.Clamp(look?.m_size ?? 1f, 0.3f, 3f);
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = BodyVolumeRadius;
            c.Height = BodyVolumeHeight;
            c.Center = new Vector3(0f, BodyVolumeHeight / 2f, 0f);
        });
        if (MonsterModelLibrary.Dress(root, id, species)) return;
        PlaceholderCharacter.Dress(root, false, Tint(id, look?.m_cardCategory ?? ECardCategory.Green), species);
        if (species is MonsterBossBase) MonsterBossLooks.Add(root, MonsterRegistry.GetReportedID(id));
    }

    /// <summary>The card colour, shifted a little per species so neighbours differ.</summary>
    public static Color Tint(EMonster id, ECardCategory category)
    {
        var baseColor = category switch
        {
            ECardCategory.Blue => new Color(0.3f, 0.5f, 0.95f),
            ECardCategory.Red => new Color(0.95f, 0.35f, 0.3f),
            ECardCategory.Boss => new Color(0.85f, 0.7f, 0.25f),
            _ => new Color(0.35f, 0.85f, 0.4f),
        };
        float shade = ((int)id * 37 % 11) / 10f;
        return Color.Lerp(baseColor, Color.White, 0.35f * shade);
    }
}
