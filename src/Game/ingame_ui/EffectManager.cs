/*
 * Turns effect ids into scene objects and controls when they appear. An id is mapped to a resource
 * path, its template is loaded and kept in an array, and the copy made from it stays hidden until
 * a routine run by the manager shows it. Screen effects take the same route, but are placed in
 * front of a separate camera that draws into a half-size texture, which a stretched image lays
 * over the screen. The static methods reach the shared state through Instance. Without an active
 * manager, delays are dropped and the work is done at once.
 */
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
using static Game.IngameUI.EffectBase;

namespace Game.IngameUI;

/// <summary>
/// The one way effects are made: by id, from a template found by a fixed path rule, loaded once
/// and kept; in the world or on the screen's effect layer, optionally after a delay; plus the
/// floating numbers, grid guides, the crack banner and the library icon slide. A long-lived
/// service of the system root.
/// </summary>
public sealed class EffectManager : SingletonComponent<EffectManager>
{
    public const string EffectPath = "Effect/";
    /// <summary>
    /// Order matters: GetPrefabPath lets a later match replace an earlier one.
    /// </summary>
    public static readonly string[] EffectFolderNames = { "FX_AT", "FX_Common", "FX_GIM", "FX_IG", "FX_MO", "FX_ST", "FX_UGUI", "FX_UI" };
    /// <summary>
    /// Used both for the texture's size and in ScreenToLayer; the two must agree, or effects land
    /// away from the screen point asked for.
    /// </summary>
    public const float CanvasEffectRenderTextureScale = 0.5f;

    /// <summary>The layer of effects drawn by the effect layer's camera only.</summary>
    public const int CanvasEffectLayer = Layers.UI;

    // The layer's camera looks at a corner of the world no game camera sees.
    private static readonly Vector3 CanvasEffectOrigin = new(0f, -500f, -500f);
    private const float CanvasEffectOrthoSize = 5f;

    /// <summary>
    /// Indexed by the id's integer value; null means not loaded yet. A failed load leaves null
    /// here, so the next request tries again.
    /// </summary>
    private readonly Template?[] m_fxPrefabs = new Template?[(int)EEffect.Max];

    public Template? m_blobShadowProjectorPrefab;
    public Template? m_blobShadowProjectorBossPrefab;
    public Template? m_routeGuidePrefab;
    public Template? m_attackGuidePrefab;
    public Canvas? m_canvasEffectCanvas;
    public Camera? m_canvasEffectCamera;
    public UIRawImage? m_canvasEffectRawImage;
    public RenderTexture? m_canvasEffectRenderTexture;
    /// <summary>
    /// Picks which of the two touch effects OnUpdate plays; OnCreate sets it back to true.
    /// </summary>
    public bool m_isUITouchEffectIG = true;

    /// <summary>
    /// The window size the present texture was made for, compared on each update to notice a
    /// resize.
    /// </summary>
    private (int W, int H) m_layerScreen;

    public Template? BlobShadowPrefab => m_blobShadowProjectorPrefab;
    public Template? BlobShadowBossPrefab => m_blobShadowProjectorBossPrefab;

    /// <summary>
    /// Templates are registered before anything can ask for them, and the kept ones are dropped so
    /// that they load afresh. The shadow and guide templates are built in code, not loaded by path,
    /// and ??= leaves any that is already set.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        EffectTemplates.RegisterAll();
        AllClear();
        m_isUITouchEffectIG = true;
        m_blobShadowProjectorPrefab ??= new Template("BlobShadow", o => o.AddComponent<BlobShadow>(s => s.Radius = 0.38f));
        m_blobShadowProjectorBossPrefab ??= new Template("BlobShadowBoss", o => o.AddComponent<BlobShadow>(s => s.Radius = 0.9f));
        m_routeGuidePrefab ??= new Template("FX_GuideRoute", FXGuideRoute.BuildTemplate);
        m_attackGuidePrefab ??= new Template("FX_GuideAttack", FXGuideAttack.BuildTemplate);
        BuildEffectLayer();
        Diagnostics.SetCounter("live effects", () => EffectBase.LiveCount);
    }

    /// <summary>
    /// The camera, canvas and image must exist before the closing RefreshEffectLayer call, which
    /// skips whichever is null and would return early on later calls while the window size stays
    /// the same.
    /// </summary>
    private void BuildEffectLayer()
    {
        var camObj = Objects.Create("CanvasEffectCamera", Owner);
        camObj.Transform.Position = CanvasEffectOrigin;
        camObj.Layer = CanvasEffectLayer;
        m_canvasEffectCamera = camObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = CanvasEffectOrthoSize;
            c.NearClip = 0.01f;
            c.FarClip = 20f;
            // The mask has a single bit set, so this camera draws nothing but CanvasEffectLayer.
            // The clear background leaves the rest of the texture see-through over the game.
            c.CullingMask = 1 << CanvasEffectLayer;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = Color.Clear;
            c.Depth = 100;
        });
        var canvasObj = Objects.Create("CanvasEffectCanvas", Owner);
        m_canvasEffectCanvas = canvasObj.AddComponent<Canvas>(c => c.SortOrder = 900);
        var imageObj = Objects.Create("CanvasEffectRawImage", canvasObj);
        m_canvasEffectRawImage = imageObj.AddComponent<UIRawImage>(r =>
        {
            r.Stretch();
            // The image covers the whole screen, so as a raycast target it would take the taps
            // meant for what lies beneath.
            r.RaycastTarget = false;
        });
        RefreshEffectLayer();
    }

    /// <summary>Half the screen's pixels, made again when the window size changes.</summary>
    private void RefreshEffectLayer()
    {
        var size = (Screen.Width, Screen.Height);
        if (m_canvasEffectRenderTexture != null && size == m_layerScreen) return;
        m_layerScreen = size;
        // the layer of the old size is done with
        m_canvasEffectRenderTexture?.Release();
        // A 1080 by 1920 window gives a 540 by 960 texture. The lower bound of 1 keeps a window of
        // zero width or height from asking for an empty texture.
        m_canvasEffectRenderTexture = new RenderTexture(
            Math.Max(1, (int)(Screen.Width * CanvasEffectRenderTextureScale)),
            Math.Max(1, (int)(Screen.Height * CanvasEffectRenderTextureScale))) { Name = "CanvasEffectRenderTexture" };
        // The old texture has been released, so the image and the camera must both move to the new
        // one; the canvas then takes its size as reference resolution.
        if (m_canvasEffectRawImage != null) m_canvasEffectRawImage.Texture = m_canvasEffectRenderTexture;
        if (m_canvasEffectCamera != null) m_canvasEffectCamera.TargetTexture = m_canvasEffectRenderTexture;
        if (m_canvasEffectCanvas != null)
        {
            m_canvasEffectCanvas.ReferenceResolution = new Vector2(m_canvasEffectRenderTexture.Width, m_canvasEffectRenderTexture.Height);
        }
    }

    protected override void OnDestroy()
    {
        m_canvasEffectRenderTexture?.Release();
        m_canvasEffectRenderTexture = null;
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        // Runs before the touch check, so a touch in the frame of a resize is placed with the new
        // texture.
        RefreshEffectLayer();
        if (TouchUtil.GetTouchEffect() == TouchUtil.ETouchInfo.BEGAN)
        {
            var id = m_isUITouchEffectIG ? EEffect.FX_UI_001_Touch_IG : EEffect.FX_UI_001_Touch;
            CreateOnCanvas(id, new Vector3(Engine.Input.Touches.Get(0).Position, 0f), null, 0f);
        }
    }

    // ---- templates ----

    /// <summary>"Effect/" + the last folder name the id's name contains + "/" + the name; empty when none matches.</summary>
    public static string GetPrefabPath(EEffect effectID)
    {
        string name = effectID.ToString();
        string path = "";
        foreach (var folder in EffectFolderNames)
        {
            // There is no break, so the last match wins. FX_IG_001_AttackHit contains FX_IG and
            // gives "Effect/FX_IG/FX_IG_001_AttackHit".
            if (name.Contains(folder, StringComparison.Ordinal)) path = EffectPath + folder + "/" + name;
        }
        return path;
    }

    /// <summary>The template of an id, loaded on first use and kept; none for an id without one.</summary>
    public static Template? GetPrefab(EEffect effectID)
    {
        // Repeated here because this method is static and may be called before the manager has
        // been created.
        EffectTemplates.RegisterAll();
        var self = Instance;
        int index = (int)effectID;
        // The range test keeps an id outside the array from throwing. Such an id, or a call with
        // no manager, still goes on to the load below, but the result is not kept.
        if (self != null && index >= 0 && index < self.m_fxPrefabs.Length && self.m_fxPrefabs[index] != null) return self.m_fxPrefabs[index];
        string path = GetPrefabPath(effectID);
        // A resource of another type becomes null through the cast and is treated like a missing
        // one.
        var template = path.Length == 0 ? null : Engine.Assets.Resources.Load<object>(path) as Template;
        if (template != null && self != null && index >= 0 && index < self.m_fxPrefabs.Length) self.m_fxPrefabs[index] = template;
        return template;
    }

    /// <summary>Forgets every kept template.</summary>
    public static void AllClear()
    {
        var self = Instance;
        if (self != null) Array.Clear(self.m_fxPrefabs);
    }

    public static void SetUITouchEffectIngame(bool isIngame)
    {
        var self = Instance;
        if (self != null) self.m_isUITouchEffectIG = isIngame;
    }

    // ---- creating and removing ----

    public static EffectBase Create(EEffect effectID, Vector3 pos, Transform? parent, float delay = 0f) =>
        Create(effectID, pos, Quaternion.Identity, parent, delay);

    /// <summary>
    /// Makes the effect now under the parent (or at the scene root), hidden, and shows it after the
    /// delay of game time (on the next frame at 0) if it still exists.
    /// </summary>
    public static EffectBase Create(EEffect effectID, Vector3 pos, Quaternion? rot = null, Transform? parent = null, float delay = 0f)
    {
        // A missing template still yields an effect object, so callers get no null, only one that
        // has ended.
        var template = GetPrefab(effectID);
        if (template == null) return Missing(effectID, parent);
        var obj = template.Instantiate(parent, pos, rot ?? Quaternion.Identity);
        // A template without an EffectBase of its own gets a plain one, so the returned effect is
        // there for any template.
        var effect = obj.GetComponent<EffectBase>() ?? obj.AddComponent<EffectBase>();
        effect.EffectID = effectID;
        // hidden straight away; the recorded visibility stays as it was
        obj.SetActive(false);
        // Must follow the hiding above: with no active manager this shows the object immediately,
        // and hiding it afterwards would leave it unseen.
        ShowLater(obj, delay);
        return effect;
    }

    /// <summary>An id with no template: reported, and an effect that has already ended.</summary>
    private static EffectBase Missing(EEffect effectID, Transform? parent)
    {
        // The effect is marked finished before its object is destroyed, so whoever holds it can
        // see that it has ended. Test IsAlive before using its Owner, as CreateOnCanvas does.
        Diagnostics.Warning("Effect", $"No effect template for {effectID}; nothing is shown.");
        var obj = parent != null ? Objects.Create(effectID.ToString(), parent.Owner) : Objects.Create(effectID.ToString());
        var effect = obj.AddComponent<EffectBase>();
        effect.EffectID = effectID;
        effect.MarkFinished();
        Objects.Destroy(obj);
        return effect;
    }

    private static void ShowLater(SceneObject obj, float delay)
    {
        // The routine belongs to the manager, not to the hidden object. With no manager able to
        // run it, the delay is ignored.
        var self = Instance;
        if (self != null && self.IsActiveAndEnabled) self.StartRoutine(Show(obj, delay));
        else obj.SetActive(true);
    }

    private static IEnumerator Show(SceneObject obj, float delay)
    {
        // A zero or negative delay still waits one frame, which lets the caller finish its set-up,
        // such as the layer change in CreateOnCanvas, before the effect is seen.
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        if (obj.IsAlive()) obj.SetActive(true);
    }

    /// <summary>An effect on the screen's effect layer at a screen point.</summary>
    public static EffectBase CreateOnCanvas(EEffect effectID, Vector3 pos, Transform? parent, float delay = 0f)
    {
        var world = ScreenToLayer(pos);
        var effect = Create(effectID, world, Quaternion.Identity, parent, delay);
        // Done after Create because the layer is set on the finished copy and its children; the
        // alive test skips the destroyed object that Missing returns.
        if (effect.IsAlive()) SetLayerRecursive(effect.Owner, CanvasEffectLayer);
        return effect;
    }

    /// <summary>An effect on the effect layer moving through screen points in a time; the points are turned into layer points in place.</summary>
    public static EffectBase CreateOnCanvasPath(EEffect effectID, Vector3[] paths, float time, Transform? parent, float delay = 0f)
    {
        // Overwrites the caller's array, even when no template is found afterwards. Passing the
        // same array a second time would convert points that are already layer points.
        for (int i = 0; i < paths.Length; i++) paths[i] = ScreenToLayer(paths[i] with { Z = 0f });
        var template = GetPrefab(effectID);
        if (template == null) return Missing(effectID, parent);
        var obj = template.Instantiate(parent, paths.Length > 0 ? paths[0] : CanvasEffectOrigin, Quaternion.Identity);
        SetLayerRecursive(obj, CanvasEffectLayer);
        var effect = obj.GetComponent<EffectBase>() ?? obj.AddComponent<EffectBase>();
        effect.EffectID = effectID;
        // The path is set before ShowLater, so the effect has its movement even when it is shown
        // at once.
        effect.SetPathMove(paths, time);
        obj.SetActive(false);
        ShowLater(obj, delay);
        return effect;
    }

    /// <summary>
    /// Converts window pixels to the pixels of the half-size texture, then to a world point. With a
    /// camera looking along +z, (400, 600, 0) becomes (200, 300, 1): the added forward gives the
    /// point depth, so it lies in front of the camera. Without a camera the input comes back
    /// unchanged.
    /// </summary>
    internal static Vector3 ScreenToLayer(Vector3 screen)
    {
        var cam = Instance?.m_canvasEffectCamera;
        if (cam == null) return screen;
        var p = screen * CanvasEffectRenderTextureScale + cam.Transform.Forward;
        return cam.ScreenToWorldPoint(p);
    }

    /// <summary>
    /// The effect camera picks objects by layer, so a child left on another layer would be missing
    /// from the picture.
    /// </summary>
    private static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayerRecursive(c.Owner, layer);
    }

    /// <summary>Removes an effect's object after a delay; its callback is not called.</summary>
    public static void Delete(EffectBase? effectClass, float delay = 0f)
    {
        if (!effectClass.IsAlive()) return;
        var obj = effectClass!.Owner;
        var self = Instance;
        // A delay needs the manager's routine; with none active the object is destroyed now rather
        // than left behind.
        if (delay <= 0f || self == null || !self.IsActiveAndEnabled) Objects.Destroy(obj);
        else self.StartRoutine(DeleteLater(obj, delay));
    }

    private static IEnumerator DeleteLater(SceneObject obj, float delay)
    {
        yield return Wait.Seconds(delay);
        Objects.Destroy(obj);
    }

    // ---- floating numbers ----

    public static SceneObject? CreateDamageNum(SceneObject target, int damage, bool isCritical, EDamageType damageType, float delay = 0f)
    {
        // Returns the number's object while it is still hidden; the text and motion start when the
        // delayed action runs. The action checks that the number is alive, since it may be removed
        // during the wait.
        var num = MakeNumber();
        if (num == null) return null;
        RunLater(delay, () =>
        {
            if (!num.IsAlive) return;
            num.SetActive(true);
            num.PlayEffect(damageType, target, damage, isCritical);
        });
        return num.Owner;
    }

    public static SceneObject? CreateGoldNum(SceneObject target, int gold)
    {
        var num = MakeNumber();
        if (num == null) return null;
        // A delay of 0 still means the next frame, by the rule in Later.
        RunLater(0f, () =>
        {
            if (!num.IsAlive) return;
            num.SetActive(true);
            num.PlayEffectGold(target, gold);
        });
        return num.Owner;
    }

    /// <summary>
    /// Gives null when there is no template or the copy has no EffectIGDamageNum. The number is
    /// hidden on return, and the callers show it just before playing it.
    /// </summary>
    private static EffectIGDamageNum? MakeNumber()
    {
        var template = GetPrefab(EEffect.FX_IG_003_DamageNum);
        if (template == null) return null;
        var obj = template.Instantiate(null);
        var num = obj.GetComponent<EffectIGDamageNum>();
        if (num == null) return null;
        num.Create(num, null);
        num.SetActive(false);
        return num;
    }

    /// <summary>
    /// With no active manager the action runs inside this call, so it may be finished before the
    /// caller gets its own return value.
    /// </summary>
    private static void RunLater(float delay, Action action)
    {
        var self = Instance;
        if (self == null || !self.IsActiveAndEnabled)
        {
            action();
            return;
        }
        self.StartRoutine(Later(delay, action));
    }

    /// <summary>
    /// Same waiting rule as Show, but without an alive check: the action must test its own objects.
    /// </summary>
    private static IEnumerator Later(float delay, Action action)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        action();
    }

    // ---- guides and banners ----

    public static FXGuideRoute? CreateRouteGuide(List<GridPos> grids)
    {
        // Without a manager, or before its OnCreate, a template is built for this one call and not
        // kept.
        var template = Instance?.m_routeGuidePrefab ?? new Template("FX_GuideRoute", FXGuideRoute.BuildTemplate);
        var guide = template.Instantiate(null).GetComponent<FXGuideRoute>();
        guide?.Create(grids);
        return guide;
    }

    public static void CreateAttackGuide(List<GridPos> grids, float delay = 0f)
    {
        // The cells are copied because the action may run a frame or more later, when the caller
        // may have changed the list.
        var cells = grids.ToList();
        RunLater(delay, () =>
        {
            var template = Instance?.m_attackGuidePrefab ?? new Template("FX_GuideAttack", FXGuideAttack.BuildTemplate);
            template.Instantiate(null).GetComponent<FXGuideAttack>()?.Create(cells);
        });
    }

    public static FXIG031ItemCrack? CreateItemCrack(FXIG031ItemCrack.EType type, string itemKey)
    {
        var template = GetPrefab(EEffect.FX_IG_031_ItemCrack);
        // A null template skips the whole chain, so the banner is null and the Create call below
        // is skipped too.
        var banner = template?.Instantiate(null).GetComponent<FXIG031ItemCrack>();
        banner?.Create(type, itemKey);
        return banner;
    }

    public static SceneObject? CreateLibraryItemIconMove(EffectUGuiLibraryItemIconMove.EMode mode, ItemData.ItemInfo itemInfo, Vector3 startPos)
    {
        // Shown at once, with no routine, unlike the effects that go through Create.
        var template = GetPrefab(EEffect.FX_UGUI_LibraryItemIconMove);
        if (template == null) return null;
        var obj = template.Instantiate(null);
        obj.GetComponent<EffectUGuiLibraryItemIconMove>()?.Create(mode, itemInfo, startPos);
        return obj;
    }
}
