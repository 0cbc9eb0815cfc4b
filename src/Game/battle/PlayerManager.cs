using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>Creates the one player of the scene and holds it.</summary>
public sealed class PlayerManager : SingletonComponent<PlayerManager>
{
    public const string ModelKey = "PC_001_MTG";
    public static readonly Color BodyColor = new(0.3f, 0.5f, 1f);

    public SceneObject? m_playerObject;
    public Player? m_playerClass;

    public SceneObject? PlayerObject => m_playerObject ?? m_playerClass?.Owner;
    public Player? PlayerClass => m_playerClass;

    /// <summary>
    /// The player's model: the template the asset service has loaded under the model key, or our
    /// own stored one while the service has none (a scene started without the loading scene).
    /// </summary>
    public static Template GetModelTemplate() =>
        ResourceManager.Instance?.GetCharacterPrefab(ModelKey) ?? CharacterModels.PlayerTemplate();

    public void Create(EPlayer playerType, Vector3 position)
    {
        if (m_playerClass.IsAlive())
        {
            Reset(position);
            return;
        }
        var template = GetModelTemplate();
        var o = template.Instantiate(null, position, Quaternion.Identity);
        var player = o.GetComponent<Player>();
        if (player == null)
        {
            // a template that failed to load is a plain body with no player on it: the plain figure plays instead
            Objects.Destroy(o);
            player = StandIn(playerType, position);
            o = player.Owner;
        }
        o.Name = ModelKey;
        m_playerObject = o;
        m_playerClass = player;
        player.Create(playerType, template);
        player.SetPosition(position);
        player.SetDirection(EDirection.DOWN);
        var box = DataManager.Instance?.UserData.ItemBoxInfo;
        if (box == null) return;
        foreach (var item in box.GetEquipItems(playerType))
        {
            switch (item.Category)
            {
                case EItemCategory.SWORD: player.AttachEquipmentSwd(item); break;
                case EItemCategory.SHIELD: player.AttachEquipmentSld(item); break;
                case EItemCategory.CLOTH: player.AttachEquipmentClt(item); break;
                case EItemCategory.ARROW: player.AttachEquipmentArw(item); break;
            }
        }
    }

    private static Player StandIn(EPlayer playerType, Vector3 position)
    {
        var row = PlayerData.GetPlayerInfo(playerType);
        var player = PlaceholderCharacter.Create<Player>(null, ModelKey, true, BodyColor,
            row?.BoneHandR ?? "Bone_HandR", row?.BoneHandL ?? "Bone_HandL", Player.FoodBoneName);
        var o = player.Owner;
        o.Transform.Position = position;
        o.Layer = Layers.NameToLayer("Character");
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; c.Height = 1f; c.Center = new Vector3(0f, 0.5f, 0f); });
        return player;
    }

    public void Reset(Vector3 position)
    {
        if (!m_playerClass.IsAlive()) return;
        m_playerClass!.SetPosition(position);
        m_playerClass.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
    }

    public void Destroy() { }
}
