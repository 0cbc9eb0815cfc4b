// Stand-in: the least of the monster base and the species the floor calls; delete each type here when its real one lands.
using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;

namespace Game.Monsters;

public class MonsterBase : CharacterBase
{
    public const string ObjectTag = "Enemy";

    public EMonster m_monsterID = EMonster.INVALID;
    public MonsterData.MonsterInfo? m_monsterInfo;
    public int m_playerToDistance;
    public bool m_isStartNap;
    public bool m_isMiniMapPointerVisible;

    public MonsterData.MonsterInfo? MonsterInfo => m_monsterInfo;
    public int PlayerToDistance { get => m_playerToDistance; set => m_playerToDistance = value; }

    public override ECharacterType GetCharacterType() => ECharacterType.ENEMY;

    public virtual EMonster GetMonsterID() => m_monsterID;

    public virtual void Create(bool isIngame)
    {
        m_monsterInfo = MonsterData.GetMonsterInfo(m_monsterID);
        m_nameKey = m_monsterInfo?.NameKey ?? "";
        m_nextTurnPos = Pos;
    }

    public void UpdatePlayerToDistance()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        m_playerToDistance = player == null ? 0 : (int)(Vector3.Distance(Pos, player.NextTurnPos) * 1000f);
    }

    public override void SetMiniMapPointerVisible(bool visible) => m_isMiniMapPointerVisible = visible;

    /// <summary>A coloured capsule per species, with the body volume traps feel.</summary>
    public static Template? GetPrefab(EMonster id)
    {
        if (id <= EMonster.MO_RANDOM) return null;
        string path = "Monster/" + id;
        var t = Templates.Get(path);
        if (t != null) return t;
        return Templates.Register(path, root =>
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
            m.m_monsterID = id;
            root.AddComponent(m);
        });
    }

    public const float CharacterVolumeRadius = 0.25f;
}

public sealed class Monster033TNK : MonsterBase
{
    public const int TransTreasureRate = 5000;

    public bool m_isTrans;

    public void CreateTransTreasure(bool isRandom)
    {
        if (isRandom && ZorRandom.RandomRate() >= TransTreasureRate) return;
        m_isTrans = true;
        m_isObjectState = true;
    }
}

public sealed class Monster015ASH : MonsterBase
{
    public bool m_isCreateRevive;
    public int m_reviveHP;
    public int m_reviveFrames;

    public void CreateRevive(int hp)
    {
        m_isCreateRevive = true;
        m_reviveHP = hp;
        m_reviveFrames = 10;
    }

    public bool UpdateRevive() => m_reviveFrames-- > 0;
}
