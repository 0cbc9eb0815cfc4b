using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// Takes pictures of models for the interface (item icons, day pictures): each shot's model is built
/// on a spot of its own far below the scene, a camera of its own lights and draws it into the shot's
/// texture on a clear background, then model and camera go. Several shots are taken at once; the
/// textures are kept for the process, so a picture is taken once. A studio that goes with its scene
/// leaves what it had not taken to be asked for again.
/// </summary>
public sealed class PictureStudio : Component
{
    public const int FramesPerShot = 2;
    public const int ShotsAtOnce = 8;
    public const float SpotSpacing = 12f;

    /// <summary>Where the studio's spots start, well away from the monster book's.</summary>
    public static readonly Vector3 StudioPosition = new(0f, -700f, 0f);

    /// <summary>
    /// One picture: its key, how the model is built under a root, where the camera looks from (a
    /// direction towards the model), what it looks at and the half-height it frames.
    /// </summary>
    public sealed record Shot(string Key, int Pixels, Action<SceneObject> Build, Vector3 From, Vector3 Target, float Size);

    /// <summary>The studio's light: from the upper left front, with a soft fill.</summary>
    public static readonly CameraLighting Lighting = new(Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.55f)), new Color(0.82f, 0.8f, 0.76f), new Color(0.5f, 0.52f, 0.58f));

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, RenderTexture> s_textures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_taken = new(StringComparer.Ordinal);

    private readonly Queue<Shot> m_queue = new();
    private readonly List<(Shot Shot, SceneObject Model, Camera Camera)> m_taking = new();
    private int m_frames;

    /// <summary>The texture of a shot: taken over the next frames when it is asked for the first time, kept after.</summary>
    public static RenderTexture Get(Shot shot)
    {
        RenderTexture texture;
        lock (s_lock)
        {
            if (!s_textures.TryGetValue(shot.Key, out texture!))
            {
                texture = new RenderTexture(shot.Pixels, shot.Pixels) { Name = shot.Key };
                s_textures[shot.Key] = texture;
            }
            if (s_taken.Contains(shot.Key)) return texture;
        }
        var studio = Objects.FindFirst<PictureStudio>();
        if (studio == null)
        {
            // the studio and its shots are numbered aside: a picture kept from an earlier scene must
            // not shift the numbers, and the particle seeds, of the scene that asks for it now
            using var aside = EngineContext.Current.NumberAside();
            studio = Objects.Create(nameof(PictureStudio)).AddComponent<PictureStudio>();
        }
        if (!studio.m_queue.Any(s => s.Key == shot.Key) && !studio.m_taking.Any(t => t.Shot.Key == shot.Key)) studio.m_queue.Enqueue(shot);
        return texture;
    }

    /// <summary>Whether a shot has been taken (its texture holds the picture).</summary>
    public static bool IsTaken(string key)
    {
        lock (s_lock) return s_taken.Contains(key);
    }

    public bool IsIdle => m_queue.Count == 0 && m_taking.Count == 0;

    protected override void OnUpdate()
    {
        if (m_taking.Count > 0)
        {
            if (++m_frames < FramesPerShot) return;
            lock (s_lock)
            {
                foreach (var (shot, _, _) in m_taking) s_taken.Add(shot.Key);
            }
            Finish();
        }
        for (int spot = 0; spot < ShotsAtOnce && m_queue.Count > 0; spot++) Take(m_queue.Dequeue(), spot);
        m_frames = 0;
    }

    private void Take(Shot shot, int spot)
    {
        RenderTexture? texture;
        lock (s_lock) s_textures.TryGetValue(shot.Key, out texture);
        if (texture == null) return;
        var at = StudioPosition + new Vector3(spot * SpotSpacing, 0f, 0f);
        using var aside = EngineContext.Current.NumberAside();
        var model = Objects.Create("Shot_" + shot.Key);
        model.Transform.Position = at;
        shot.Build(model);
        var cam = Objects.Create("ShotCamera");
        var target = at + shot.Target;
        cam.Transform.Position = target - Vector3.Normalize(shot.From) * 4f;
        cam.Transform.LookAt(target);
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = shot.Size;
            c.NearClip = 0.5f;
            c.FarClip = 8f;
            c.TargetTexture = texture;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            c.Depth = -60f;
            c.Lighting = Lighting;
        });
        m_taking.Add((shot, model, camera));
    }

    private void Finish()
    {
        foreach (var (_, model, camera) in m_taking)
        {
            if (model.IsAlive()) Objects.Destroy(model);
            if (camera.IsAlive()) Objects.Destroy(camera.Owner);
        }
        m_taking.Clear();
    }

    protected override void OnDestroy() => Finish();
}
