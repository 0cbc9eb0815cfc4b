// Stand-in: the least of the monster base and the species the floor calls; delete each type here when its real one lands.
using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.Monsters;

public partial class MonsterBase
{
    public const string ObjectTag = "Enemy";
    public const float CharacterVolumeRadius = 0.25f;

    public int m_playerToDistance;
    public bool m_isStartNap;

    /// <summary>The species of a monster laid out by hand in a stage scene.</summary>
    public EMonster m_assignMonsterID = EMonster.INVALID;

    public int PlayerToDistance { get => m_playerToDistance; set => m_playerToDistance = value; }

    public void UpdatePlayerToDistance()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        m_playerToDistance = player == null ? 0 : (int)(Vector3.Distance(Pos, player.NextTurnPos) * 1000f);
    }

    /// <summary>A coloured ball per species, with the body volume traps feel.</summary>
    public static Template? GetPrefab(EMonster id)
    {
        if (id <= EMonster.MO_RANDOM) return null;
        string path = "Monster/" + id;
        return Templates.Get(path) ?? Templates.Register(path, root =>
        {
            root.Tag = ObjectTag;
            var model = Objects.Create("Model", root);
            model.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            float hue = ((int)id * 0.137f) % 1f;
            model.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.28f, 12); r.Material = new Material(new Color(0.4f + 0.5f * hue, 0.3f, 0.9f - 0.5f * hue)); });
            root.AddComponent<CapsuleCollider>(c => { c.Radius = CharacterVolumeRadius; c.Height = 0.8f; c.Center = new Vector3(0f, 0.4f, 0f); });
            MonsterBase m = id switch
            {
                EMonster.MO_033_TNK_001 => new Monster033TNK(),
                EMonster.MO_015_ASH_001 => new Monster015ASH(),
                _ => new MonsterBase(),
            };
            root.AddComponent(m);
        });
    }
}

public sealed class Monster033TNK : MonsterBase
{
    public const int TransTreasureRate = 5000;

    public bool m_isTrans;

    public void CreateTransTreasure(bool isRandom)
    {
        if (isRandom && ZorRandom.RandomRate() >= TransTreasureRate) return;
        m_isTrans = true;
        IsObjectState = true;
    }
}

public sealed class Monster015ASH : MonsterBase
{
    public bool m_isCreateRevive;
    public int m_createReviveHP;
    private int m_reviveFrames;

    public void CreateRevive(int hp)
    {
        m_isCreateRevive = true;
        m_createReviveHP = hp;
        m_reviveFrames = 10;
    }

    public bool UpdateRevive() => m_reviveFrames-- > 0;
}
