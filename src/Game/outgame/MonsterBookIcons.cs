using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Monsters;

namespace Game.Outgame;

/// <summary>
/// The monster book's pictures, each rendered from its species' model: one at a time, the model stands in a
/// corner of the scene far from everything else, a camera of its own draws it into the picture's texture, then
/// model and camera go. The textures are kept for the process.
/// </summary>
public sealed class MonsterBookIcons : Component
{
    public const int IconPixels = 160;
    public const int FramesPerIcon = 2;
    public const float IconZoom = 0.55f;

    /// <summary>Where the models stand while their picture is taken.</summary>
    public static readonly Vector3 StudioPosition = new(0f, -400f, 0f);

    private static readonly Dictionary<EMonster, RenderTexture> s_textures = new();
    private static readonly HashSet<EMonster> s_taken = new();
    private EMonster m_current = EMonster.INVALID;
    private readonly Queue<EMonster> m_queue = new();
    private SceneObject? m_model;
    private Camera? m_camera;
    private int m_frames;

    /// <summary>The picture of a species; taken over the next frames when it is asked for the first time.</summary>
    public static RenderTexture Get(EMonster id)
    {
        if (!s_textures.TryGetValue(id, out var texture))
        {
            texture = new RenderTexture(IconPixels, IconPixels) { Name = "ICN_" + id };
            s_textures[id] = texture;
        }
        if (s_taken.Contains(id)) return texture;
        // a studio of an earlier scene went with it: what it had not taken yet is asked for again
        var studio = Objects.FindFirst<MonsterBookIcons>() ?? Objects.Create(nameof(MonsterBookIcons)).AddComponent<MonsterBookIcons>();
        if (studio.m_current != id && !studio.m_queue.Contains(id)) studio.m_queue.Enqueue(id);
        return texture;
    }

    public bool IsIdle => m_queue.Count == 0 && m_model == null;

    protected override void OnUpdate()
    {
        if (m_model != null)
        {
            if (++m_frames < FramesPerIcon) return;
            s_taken.Add(m_current);
            Finish();
        }
        if (m_queue.Count == 0) return;
        Take(m_queue.Dequeue());
    }

    private void Take(EMonster id)
    {
        var template = MonsterBase.GetPrefab(id);
        var info = MonsterData.GetMonsterInfo(id);
        if (template == null || !s_textures.TryGetValue(id, out var texture)) return;
        m_current = id;
        m_model = template.Instantiate(null, StudioPosition, Quaternion.Identity);
        var monster = m_model.GetComponent<MonsterBase>();
        monster?.Create(false);
        monster?.ResetMonsterNap();
        float height = info?.m_bookPivotY ?? 0.5f;
        var cam = Objects.Create("MonsterIconCamera");
        // a three-quarter view from the front, a little above
        var eye = StudioPosition + new Vector3(0f, height + 1.2f, 3f);
        cam.Transform.Position = eye;
        cam.Transform.LookAt(StudioPosition + new Vector3(0f, height, 0f));
        m_camera = cam.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            // a picture is framed closer than the detail's view: the body fills the cell
            c.OrthographicSize = Math.Max((info?.m_bookOrthoSize ?? 1f) * IconZoom, 0.25f);
            c.TargetTexture = texture;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0.16f, 0.13f, 0.12f);
            c.Depth = -50f;
        });
        m_frames = 0;
    }

    private void Finish()
    {
        if (m_model.IsAlive()) Objects.Destroy(m_model!);
        if (m_camera.IsAlive()) Objects.Destroy(m_camera!.Owner);
        m_model = null;
        m_camera = null;
        m_current = EMonster.INVALID;
    }

    protected override void OnDestroy() => Finish();
}
