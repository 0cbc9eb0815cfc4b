// Stand-ins only: the least of the in-game screens and the camera rig that the stage's turn flow,
// the player and its item actions call, each doing what the flow waits on. Delete each type here
// when its real screen lands.
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>The item bag: a slot per item box entry in box order, and the foot slot.</summary>
public sealed class UIItemMenu : Component
{
    public enum EMode { Select = 0, Exchange = 1, ExchangeTreasure = 2, Charm = 3 }

    public EMode m_mode = EMode.Select;
    public readonly List<UIItemIcon> m_bagIcons = new();
    public UIItemIcon? m_footIcon;
    public bool m_isTreasureSlot;
    public ObjectTreasure? m_treasureClass;

    public void SetMode(EMode mode) => m_mode = mode;

    private UIItemIcon NewIcon(ItemData.ItemInfo item) =>
        Objects.Create("Icon", Owner).AddComponent<UIItemIcon>(c => c.m_itemInfo = item);

    private static UserItemBoxInfo? Box => DataManager.Instance?.UserData.ItemBoxInfo;

    private static int BagSize => DataManager.Instance?.UserData.ItemBoxNum ?? 0;

    public int AddItemSlotWithGetEffect(ItemData.ItemInfo item, bool isAddUserItemBox, bool isFootSlot, bool isGetEffect)
    {
        _ = isGetEffect;
        return AddItemSlot(item, isAddUserItemBox, isFootSlot);
    }

    public int AddItemSlot(ItemData.ItemInfo item, bool isAddUserItemBox, bool isFootSlot)
    {
        if (item.Category == EItemCategory.ARROW)
        {
            for (int i = 0; i < m_bagIcons.Count; i++)
            {
                var stack = m_bagIcons[i].m_itemInfo!;
                if (stack.ID != item.ID) continue;
                int room = ItemData.EnduranceMax - stack.Endurance;
                if (room >= item.Endurance)
                {
                    stack.SetEndurance(stack.Endurance + item.Endurance);
                    return i + 1;
                }
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
                GameManager.Instance?.IngameLogClass?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER, null, 0);
                return AddItemSlotFoot(item, true);
            }
        }
        if (m_bagIcons.Count < BagSize)
        {
            if (isAddUserItemBox && (Box == null || !Box.AddItem(item))) return -1;
            m_bagIcons.Add(NewIcon(item));
            item.SlotNo = m_bagIcons.Count;
            return m_bagIcons.Count;
        }
        return isFootSlot ? AddItemSlotFoot(item, false) : -1;
    }

    public int AddItemSlotFoot(ItemData.ItemInfo item, bool isArrowFull)
    {
        _ = isArrowFull;
        m_isTreasureSlot = false;
        m_footIcon = NewIcon(item);
        item.SlotNo = 0;
        return 0;
    }

    public UIItemIcon? GetItemSlotItemIconClass(int slotNo)
    {
        if (slotNo == 0) return m_footIcon;
        return slotNo >= 1 && slotNo <= m_bagIcons.Count ? m_bagIcons[slotNo - 1] : null;
    }

    public void RemoveItemSlot(UIItemIcon? icon)
    {
        if (icon == null) return;
        if (icon == m_footIcon)
        {
            m_footIcon = null;
            if (icon.m_itemInfo != null) icon.m_itemInfo.SlotNo = -1;
            Objects.Destroy(icon.Owner);
            return;
        }
        if (!m_bagIcons.Remove(icon))
        {
            Diagnostics.Warning("UIItemMenu", "an icon without a slot was removed");
            return;
        }
        icon.m_itemInfo!.SlotNo = -1;
        Box?.RemoveItem(icon.m_itemInfo!.SerialNo);
        Objects.Destroy(icon.Owner);
        for (int i = 0; i < m_bagIcons.Count; i++) m_bagIcons[i].m_itemInfo!.SlotNo = i + 1;
    }

    public void UpdateItemSlot()
    {
        foreach (var old in m_bagIcons) Objects.Destroy(old.Owner);
        m_bagIcons.Clear();
        var box = Box;
        if (box == null) return;
        foreach (var record in box.ItemList)
        {
            var item = ItemData.GetItemInfoUser(record);
            m_bagIcons.Add(NewIcon(item));
            item.SlotNo = m_bagIcons.Count;
        }
    }

    public void UpdateIconItemSlot() { }

    /// <summary>Takes broken armour off and empty arrow stacks out; true when something broke.</summary>
    public bool UpdateItemEndurance()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) return false;
        bool broke = false;
        if (player.GetEquipmentSwd() is { Endurance: 0 }) broke |= player.DetachEquipmentSwd(true);
        if (player.GetEquipmentSld() is { Endurance: 0 }) broke |= player.DetachEquipmentSld(true);
        if (player.GetEquipmentClt() is { Endurance: 0 }) broke |= player.DetachEquipmentClt(true);
        if (player.GetEquipmentArw() is { Endurance: <= 0 } arrows)
        {
            player.DetachEquipmentArw(false);
            var icon = m_bagIcons.FirstOrDefault(i => i.m_itemInfo!.SerialNo == arrows.SerialNo);
            if (icon != null) RemoveItemSlot(icon);
        }
        if (broke) DataManager.Instance?.SaveLocalUserData();
        return broke;
    }

    public UIItemIcon? GetRevivalAbilityCardItemIconClass() =>
        m_bagIcons.FirstOrDefault(i => i.m_itemInfo!.Category == EItemCategory.CARD && AbilityData.RevivalAbilitys.Contains(i.m_itemInfo!.Ability));

    public bool IsOpenTreasureSlot() => m_isTreasureSlot && m_footIcon != null;

    public void DeleteTreasureSlot()
    {
        m_treasureClass?.Close();
        m_treasureClass = null;
        m_isTreasureSlot = false;
        m_footIcon = null;
    }

    public void ExchangeItemSlotTreaure(UIItemIcon chosen)
    {
        if (m_footIcon == null) return;
        var fromChest = m_footIcon.m_itemInfo!;
        RemoveItemSlot(chosen);
        m_treasureClass?.SetItem(chosen.m_itemInfo!);
        DeleteTreasureSlot();
        AddItemSlot(fromChest, true, false);
    }
}

/// <summary>The HUD: floor title, love over target, gold and hit points as one line of text.</summary>
public sealed class UIIngameHUD : Component
{
    private UIText? m_text;
    private SceneObject? m_loveRoot;
    private SceneObject? m_goldRoot;

    public SceneObject? LoveRootObject => m_loveRoot;
    public SceneObject? GoldRootObject => m_goldRoot;

    public string Line => m_text?.Text ?? "";

    public void Create()
    {
        var canvas = Objects.Create("HUDCanvas", Owner);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        m_loveRoot = Objects.Create("Love", canvas);
        m_goldRoot = Objects.Create("Gold", canvas);
        var t = Objects.Create("Line", canvas);
        m_text = t.AddComponent<UIText>(x =>
        {
            x.AnchorMin = new Vector2(0f, 1f);
            x.AnchorMax = new Vector2(1f, 1f);
            x.SizeDelta = new Vector2(-60f, 120f);
            x.AnchoredPosition = new Vector2(0f, -90f);
            x.FontSize = 44f;
            x.FontKey = "EN";
            x.Color = Color.White;
            x.RaycastTarget = false;
        });
        UpdateCount();
    }

    public void UpdateCount()
    {
        if (m_text == null) return;
        var play = DataManager.Instance?.IngamePlayData;
        var player = PlayerManager.Instance?.PlayerClass;
        int target = play?.StageInfo?.LoveNum ?? 0;
        m_text.Text = $"Stage {play?.StageID}  Love {play?.Love}/{target}  Gold {play?.StageGetGold}  HP {player?.Params.HP}/{player?.Params.HPMax}  Turn {play?.Turn}";
    }

    protected override void OnUpdate() => UpdateCount();
}

public sealed class UIMiniMap : Component
{
    public enum EMapStatus { Invalid = 0, MapHide = 1, EyeDrop = 2, Max = 3 }
    public enum EState { Show = 0, TouhaEffect = 1 }

    public EState m_state = EState.Show;
    public EMapStatus m_mapStatus = EMapStatus.Invalid;
    public int m_mapStatusTurn;

    public void AddMapStatus(EMapStatus status, int turn)
    {
        m_mapStatus = status;
        m_mapStatusTurn = turn;
    }

    public bool CheckMapStatus(EMapStatus status) => m_mapStatus == status;

    public void OnTurnEnd()
    {
        if (m_mapStatusTurn <= 0) return;
        if (--m_mapStatusTurn == 0) m_mapStatus = EMapStatus.Invalid;
    }

    public void StartTouhaEffect()
    {
        if (m_state != EState.Show) return;
        m_state = EState.TouhaEffect;
        StartRoutine(Touha());
    }

    private IEnumerator Touha()
    {
        yield return Wait.Seconds(1f);
        GameManager.Instance?.IngameLogClass?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_TOUHA, null, 0);
        m_state = EState.Show;
    }
}

/// <summary>The game-over page: continue (diamonds or an ad) or give up.</summary>
public sealed class UIGameOver : Component
{
    public bool m_isOpen;

    public void Open()
    {
        m_isOpen = true;
        SoundManager.Instance?.PlayJingle(ESound.JIN_GameOver);
        DataManager.Instance?.SaveLocalUserData();
    }

    public void Close() => m_isOpen = false;

    public void Continue()
    {
        if (!m_isOpen) return;
        DataManager.Instance?.IngamePlayData.IncrementContinueCount();
        GameManager.Instance?.ToContinue();
    }

    public void GiveUp()
    {
        if (!m_isOpen) return;
        Close();
        SequenceManager.Instance?.ChangeScene(SequenceManager.ESceneType.WorldMapScene);
    }
}

public sealed class UIGameClear : Component
{
    public void Close() { }
}

public sealed class UIActionButton : Component { }

public sealed class UIIngameOptionButton : Component { }

public sealed class UIIngameStatus : Component { }

/// <summary>The card cut-in: its use show lasts longer than the card use's switch delay.</summary>
public sealed class UICutin : Component
{
    public enum EMode { Look = 0, UseShow = 1 }
    public enum EState { Standby = 0, LookShow = 1, LookShowEnd = 2, UseShow = 3, UseShowEnd = 4 }

    public const float UseShowTime = 1.2f;

    public EState m_state = EState.Standby;

    public void Open(Data.EMonster species, EMode mode, bool isAutoRemove)
    {
        _ = species; _ = isAutoRemove;
        m_state = mode == EMode.UseShow ? EState.UseShow : EState.LookShow;
        StartRoutine(Show(mode));
    }

    private IEnumerator Show(EMode mode)
    {
        yield return Wait.Seconds(UseShowTime);
        m_state = mode == EMode.UseShow ? EState.UseShowEnd : EState.LookShowEnd;
    }
}

/// <summary>The change-direction wheel: the finger's bearing from the centre, once far enough out.</summary>
public sealed class UIIngameChangeDirection : Component
{
    public enum EState { None = 0, Open = 1, Close = 2 }

    public const float SelectDistance = 50f;

    public EState m_state = EState.None;
    public EDirection m_touchDirection = EDirection.NONE;
    private Vector2 m_center;

    public void Open(Vector2 center, EDirection dir)
    {
        m_center = center;
        m_touchDirection = dir;
        m_state = EState.Open;
        SoundManager.Instance?.PlaySE(ESound.SE_IG_ChangeDirectionMode);
    }

    protected override void OnUpdate()
    {
        if (m_state != EState.Open) return;
        var touch = TouchUtil.GetTouch();
        if (touch is TouchUtil.ETouchInfo.ENDED or TouchUtil.ETouchInfo.CANCELED or TouchUtil.ETouchInfo.NONE)
        {
            m_state = EState.Close;
            return;
        }
        var pos = TouchUtil.GetTouchPosition();
        var d = new Vector2(pos.X, pos.Y) - m_center;
        float scale = 1280f / Math.Max(1f, Engine.Device.Screen.Height);
        if (d.Length() * scale < SelectDistance) return;
        // screen y grows downwards; 0 degrees is up the screen, clockwise
        float deg = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        var dir = Field.GetDirectionDegFirst(deg < 0f ? deg + 360f : deg);
        if (dir != m_touchDirection) SoundManager.Instance?.PlaySE(ESound.SE_IG_ChangeDirectionMode);
        m_touchDirection = dir;
    }
}

/// <summary>The screen templates the stage loads by path, each holding its stand-in screen.</summary>
public static class StageScreenTemplates
{
    private static bool s_registered;

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        Register<UIIngameHUD>(GameManager.HudPath);
        Register<UIItemMenu>(GameManager.ItemMenuPath);
        Register<UIMiniMap>(GameManager.MiniMapPath);
        Register<UIGameOver>(GameManager.GameOverPath);
        Register<UIGameClear>(GameManager.GameClearPath);
        Register<UIActionButton>(GameManager.ActionButtonPath);
        Register<UIIngameOptionButton>(GameManager.OptionButtonPath);
        Register<UIIngameLog>(GameManager.IngameLogPath);
        Register<UIIngameStatus>(GameManager.IngameStatusPath);
        Register<UIIngameChangeDirection>(GameInputManager.ChangeDirectionPath);
        if (Templates.Get(GameManager.StageTitlePath) == null) Templates.Register(GameManager.StageTitlePath, _ => { });
    }

    private static void Register<T>(string path) where T : Component, new()
    {
        if (Templates.Get(path) == null) Templates.Register(path, root => root.AddComponent<T>());
    }
}
