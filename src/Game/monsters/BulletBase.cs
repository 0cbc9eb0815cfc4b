using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A skill projectile: picks its end cell when fired, flies there in a straight line, then runs its
/// kind's after-flight steps frame by frame. The shooter waits until it reaches Destroy.
/// </summary>
public abstract class BulletBase : Component
{
    public const int ShotDistMax = 10;
    public const float ArriveDistance = 0.1f;

    public enum EState { None = 0, ShotBegin = 1, Shot = 2, ShotAfter = 3, Destroy = 4 }

    public SceneObject? m_bulletRootObject;
    protected EState m_state = EState.None;
    protected bool m_isCardSkill;
    protected CharacterBase? m_ownerCharacterClass;
    protected CharacterBase? m_targetCharacterClass;
    protected CharacterBase? m_cardOwnerClass;
    protected Vector3 m_shotSrcPos;
    protected Vector3 m_shotTrgPos;
    protected EDirection m_shotDir = EDirection.NONE;
    protected GridPos m_endGrid;
    protected int m_afterStep;
    protected EffectBase? m_effectClass;
    private float m_afterTime;
    private bool m_isAfterReported;

    public EState State => m_state;
    public CharacterBase? TargetCharacter => m_targetCharacterClass;
    public GridPos EndGrid => m_endGrid;
    public Vector3 ShotTargetPos => m_shotTrgPos;

    /// <summary>What a shooter waits for: the bullet has reached its end or is gone.</summary>
    public static bool IsFinished(BulletBase? bullet) =>
        !bullet.IsAlive() || bullet!.m_state == EState.Destroy || bullet.m_state == EState.None;

    /// <summary>World units per second.</summary>
    public virtual float ShotSpeed => 4f;

    /// <summary>Aims along dir from the bullet's cell and starts the flight.</summary>
    public virtual void Shot(CharacterBase owner, EDirection shotDir, bool isCardSkill, CharacterBase? cardOwner)
    {
        Transform.Rotation = EngineMath.Yaw(Field.GetDirectionDeg(shotDir));
        m_ownerCharacterClass = owner;
        m_shotDir = shotDir;
        m_isCardSkill = isCardSkill;
        m_cardOwnerClass = cardOwner;
        m_targetCharacterClass = null;
        m_endGrid = SearchEndGrid(Field.Pos2Grid(Transform.Position), shotDir, out m_targetCharacterClass);
        m_shotSrcPos = Transform.Position;
        m_shotTrgPos = Field.Grid2Pos(m_endGrid);
        m_afterStep = 0;
        m_state = EState.ShotBegin;
    }

    /// <summary>
    /// The cell the bullet stops on: one it may not fly into, the first monster, the player's cell;
    /// with nothing in the way, the ninth cell out.
    /// </summary>
    public static GridPos SearchEndGrid(GridPos start, EDirection dir, out CharacterBase? target)
    {
        target = null;
        var dm = DungeonManager.Instance;
        var player = PlayerManager.Instance?.PlayerClass;
        var previous = start;
        var current = start;
        for (int i = 0; i < ShotDistMax; i++)
        {
            var next = Field.GetDirectionGrid(current, dir);
            if (dm == null || !dm.IsThrowGrid(next)) return next;
            var monster = dm.GetEnemyClass(next);
            if (monster != null)
            {
                target = monster;
                return next;
            }
            if (player != null && player.Grid == next)
            {
                target = player;
                return next;
            }
            previous = current;
            current = next;
        }
        return previous;
    }

    protected override void OnUpdate()
    {
        switch (m_state)
        {
            case EState.ShotBegin:
                BeginShot();
                m_state = EState.Shot;
                break;
            case EState.Shot:
                if (!UpdateShot()) m_state = EState.ShotAfter;
                break;
            case EState.ShotAfter:
                if (!AfterShot()) m_state = EState.Destroy;
                else WatchAfterShot();
                break;
            case EState.Destroy:
                m_state = EState.None;
                Objects.Destroy(Owner);
                break;
        }
    }

    protected virtual void BeginShot() { }

    public virtual bool UpdateShot()
    {
        var pos = Transform.Position;
        var to = m_shotTrgPos - pos;
        float step = Clock.DeltaTime * ShotSpeed;
        Transform.Position = to.Length() <= step ? m_shotTrgPos : pos + Vector3.Normalize(to) * step;
        if (Vector3.Distance(Transform.Position, m_shotTrgPos) >= ArriveDistance) return true;
        Transform.Position = m_shotTrgPos;
        if (m_bulletRootObject.IsAlive()) Objects.Destroy(m_bulletRootObject);
        return false;
    }

    /// <summary>The kind's steps after arrival; true while they still run.</summary>
    protected abstract bool AfterShot();

    /// <summary>
    /// The first two after-flight steps most kinds share: the hit effect and sound on the target
    /// (the end when there is none), then waiting the effect out. Null from step 2 on, else the
    /// after-flight answer.
    /// </summary>
    protected bool? UpdateHitEffect(EffectBase.EEffect effect, ESound se)
    {
        switch (m_afterStep)
        {
            case 0:
                if (!m_targetCharacterClass.IsAlive()) return false;
                m_effectClass = EffectManager.Create(effect, m_targetCharacterClass!.Pos);
                SoundManager.Instance?.PlaySE(se);
                m_afterStep = 1;
                return true;
            case 1:
                if (m_effectClass.IsAlive()) return true;
                m_afterStep = 2;
                return true;
            default:
                return null;
        }
    }

    /// <summary>The character no damage of this shot may reach: the card user, else the shooter.</summary>
    protected CharacterBase? Exempt => m_cardOwnerClass ?? m_ownerCharacterClass;

    protected void HitWithSkillDamage(CharacterBase target, EDamageType type, out int damage)
    {
        damage = -1;
        if (!m_ownerCharacterClass.IsAlive()) return;
        damage = DamageCalc.GetSkillDamage(type, m_ownerCharacterClass!, target, m_isCardSkill, m_cardOwnerClass);
        target.TakeDamage(m_ownerCharacterClass, damage, false, 0f, type, false, CharacterBase.EState.STANDBY);
    }

    private void WatchAfterShot()
    {
        m_afterTime += Clock.DeltaTime;
        if (m_isAfterReported || m_afterTime < CharacterBase.WaitWatchdogTime) return;
        m_isAfterReported = true;
        Diagnostics.Warning("BulletBase", $"'{Owner.Name}' has waited {CharacterBase.WaitWatchdogTime:0} s after its flight (step {m_afterStep}).");
    }

    // ---- templates ----

    /// <summary>Registers a bullet template of our own where none is stored: the firing kind's bullet model in front of the kind's component.</summary>
    protected static Template LoadPrefab<T>(string path, Color color) where T : BulletBase, new() =>
        Templates.Get(path) ?? Templates.Register(path, root =>
        {
            var ball = Objects.Create("BulletRoot", root);
            ball.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
            MonsterBulletModels.Build(ball, typeof(T).Name[^3..], color);
            root.AddComponent<T>(b => b.m_bulletRootObject = ball);
        });

    /// <summary>Makes a bullet of the kind at a position with no rotation.</summary>
    protected static T Spawn<T>(Template template, Vector3 position) where T : BulletBase =>
        template.Instantiate(null, position).GetComponent<T>()!;
}
