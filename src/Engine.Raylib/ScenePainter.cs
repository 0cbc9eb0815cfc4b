/*
 * Draws the 3D view through raylib: the window host calls DrawTextures before binding its own
 * target, then Draw while that target is bound. Both pass their cameras to DrawCamera, which fills
 * one reused draw list, clears, sets the matrices, draws opaque batches instanced, then shadows
 * and transparent items, and ends with the camera's post effect. Meshes, named textures and camera
 * targets are made on first use and cached, the targets in a static table that TryGetTexture
 * reads. Event handlers just queue an id or set a flag; the native frees follow at the next
 * DrawTextures or in Dispose, which must run while the window is still open.
 */
using System.Numerics;
using Raylib_cs;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.RaylibHost;

/// <summary>
/// Draws every camera's view of the 3D scene from the renderer-neutral draw lists: cameras with a
/// render texture first (<see cref="DrawTextures"/>, outside any other target), then the screen
/// cameras in depth order. Each shared mesh is uploaded once and drawn at its instances' model
/// matrices through one small lighting shader. The left-handed world becomes raylib's frame here,
/// by mirroring z, and nowhere else.
/// </summary>
public sealed unsafe class ScenePainter : IDisposable
{
    /// <summary>
    /// Scales the texture coordinate before adding the offset: 0.5 with scale 4 and offset 0.25
    /// gives 2.25. The normal goes in with w = 0 so that no translation reaches it.
    /// </summary>
    private const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec2 uvOffset;
uniform vec2 uvScale;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord * uvScale + uvOffset;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>The same lighting for opaque batches, one draw call per batch with a model matrix per instance.</summary>
    private const string InstancedVertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec2 uvOffset;
uniform vec2 uvScale;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord * uvScale + uvOffset;
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Serves both vertex shaders. lightDir points from the light towards the surface, hence the
    /// minus sign in the dot product. With unlit at 1 the mix yields the bare base colour, but the
    /// tint, weighted by its alpha, is still added on top.
    /// </summary>
    private const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec4 tint;
uniform float unlit;
out vec4 finalColor;
void main()
{
    vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse;
    float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
    vec3 lit = mix(baseColor.rgb * (ambient + lightColor * d), baseColor.rgb, unlit);
    finalColor = vec4(lit + tint.rgb * tint.a, baseColor.a);
}";

    /// <summary>
    /// Its own inverse, so ToRaylib can use it on both sides of a matrix.
    /// </summary>
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// Loaded camera targets by render texture id. Static so that TryGetTexture needs no painter;
    /// lock the dictionary itself around any access.
    /// </summary>
    private static readonly Dictionary<long, RenderTexture2D> s_targets = new();
    /// <summary>
    /// Image makers by key, read and written under a lock on this dictionary. The image a maker
    /// returns belongs to NamedTexture, which unloads it after the upload.
    /// </summary>
    private static readonly Dictionary<string, Func<Image>> s_textureMakers = new(StringComparer.Ordinal)
    {
        // the shared procedural surfaces; wrapping is on so a scrolling offset tiles
        ["Texture/Water"] = () => Raylib.GenImagePerlinNoise(128, 128, 0, 0, 4f),
        ["Texture/Checker"] = () => Raylib.GenImageChecked(64, 64, 16, 16, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(200, 200, 200, 255)),
    };
    /// <summary>
    /// Results of NamedTexture. A null value means the key was looked up and nothing makes it,
    /// which keeps the warning to one per key.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);

    /// <summary>Adds a procedural texture a material may name by key; made on first use, on the window's thread.</summary>
    public static void RegisterTexture(string key, Func<Image> make)
    {
        // Replaces an earlier maker of the same key. A key that NamedTexture has already resolved
        // keeps its cached result, so register before the first draw that names it.
        lock (s_textureMakers) s_textureMakers[key] = make;
    }

    // render textures their owners are done with, freed on the window's thread at the next frame
    private readonly System.Collections.Concurrent.ConcurrentQueue<long> m_released = new();
    /// <summary>
    /// Held in a field so that Dispose removes the same delegate the constructor added; the static
    /// event would otherwise keep this painter alive.
    /// </summary>
    private readonly Action<Engine.Rendering.RenderTexture> m_onReleased;

    // set when a scene has gone: the meshes only it drew are freed before the next frame draws
    private bool m_sceneGone;
    private readonly Action<Scene> m_onSceneUnloaded;
    /// <summary>
    /// The manager m_onSceneUnloaded is subscribed to; null until the first DrawTextures and again
    /// after Dispose.
    /// </summary>
    private SceneManager? m_scenes;

    /// <summary>
    /// Makes no raylib call: shaders and textures wait for EnsureReady.
    /// </summary>
    public ScenePainter()
    {
        // Queues the id instead of unloading here, because the event may be raised in the middle
        // of a frame or away from the window's thread.
        m_onReleased = t => m_released.Enqueue(t.Id);
        Engine.Rendering.RenderTexture.Released += m_onReleased;
        m_onSceneUnloaded = _ => m_sceneGone = true;
    }

    /// <summary>
    /// Uploads keyed by object identity, not by equality. The version is the one the mesh had when
    /// uploaded; Upload compares it to notice a changed mesh.
    /// </summary>
    private readonly Dictionary<Engine.Rendering.Mesh, (Raylib_cs.Mesh Mesh, int Version)> m_meshes = new(ReferenceEqualityComparer.Instance);
    private readonly DrawListBuilder m_builder = new();
    private readonly DrawList m_list = new();
    private readonly PostEffectPainter m_postPainter = new();
    private bool m_ready;
    private Shader m_shader;
    private Raylib_cs.Material m_material;
    private Shader m_instancedShader;
    private Raylib_cs.Material m_instancedMaterial;
    /// <summary>
    /// Scratch space for one batch's matrices. It grows on demand and does not shrink, so entries
    /// past the batch's count are leftovers from earlier batches.
    /// </summary>
    private Matrix4x4[] m_instanceBuffer = new Matrix4x4[256];
    private Locations m_locs, m_instancedLocs;

    /// <summary>
    /// Uniform locations are kept per shader, since two linked programs may number the same uniform
    /// differently.
    /// </summary>
    private struct Locations
    {
        public int LightDir, LightColor, Ambient, Tint, Unlit, UvOffset, UvScale;
    }
    private Texture2D m_dot;

    /// <summary>Instances drawn in the last frame (all cameras), for the window's diagnostics.</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>
    /// The drawn contents of a render texture, for interface widgets that show one; false until a
    /// camera has drawn into it.
    /// </summary>
    public static bool TryGetTexture(Engine.Rendering.RenderTexture texture, out Texture2D result)
    {
        // Succeeds from the moment TargetFor has made the target. The texture still belongs to the
        // painter, so a caller should ask again each frame and not keep or unload it.
        lock (s_targets)
        {
            if (s_targets.TryGetValue(texture.Id, out var rt))
            {
                result = rt.Texture;
                return true;
            }
        }
        result = default;
        return false;
    }

    /// <summary>
    /// Loads the shaders, materials and dot once. It needs an open window, which is why the drawing
    /// methods call it and the constructor does not.
    /// </summary>
    private void EnsureReady()
    {
        if (m_ready) return;
        m_ready = true;
        m_shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        NativeHandles.Loaded(ENativeHandle.Shader, m_shader.Id, "lit");
        m_locs = LocationsOf(m_shader);
        m_material = Raylib.LoadMaterialDefault();
        // Replaces raylib's default shader; ApplyMaterial then rewrites this one material's colour
        // and texture before each draw.
        m_material.Shader = m_shader;
        m_instancedShader = Raylib.LoadShaderFromMemory(InstancedVertexShader, FragmentShader);
        NativeHandles.Loaded(ENativeHandle.Shader, m_instancedShader.Id, "instanced");
        // raylib feeds the per-instance matrix to the attribute filed under the model-matrix slot
        m_instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(m_instancedShader, "instanceTransform");
        m_instancedLocs = LocationsOf(m_instancedShader);
        m_instancedMaterial = Raylib.LoadMaterialDefault();
        m_instancedMaterial.Shader = m_instancedShader;
        // A white disc that fades to transparent at its rim. DrawTransparent colours it through
        // the vertex colour, so one texture serves every billboard.
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        m_dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        NativeHandles.Loaded(ENativeHandle.Texture, m_dot.Id, "dot");
    }

    /// <summary>
    /// A uniform that is not active in the linked program gives -1, and OpenGL ignores a value set
    /// at -1.
    /// </summary>
    private static Locations LocationsOf(Shader shader) => new()
    {
        LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
        LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
        Ambient = Raylib.GetShaderLocation(shader, "ambient"),
        Tint = Raylib.GetShaderLocation(shader, "tint"),
        Unlit = Raylib.GetShaderLocation(shader, "unlit"),
        UvOffset = Raylib.GetShaderLocation(shader, "uvOffset"),
        UvScale = Raylib.GetShaderLocation(shader, "uvScale"),
    };

    /// <summary>Draws the cameras that target render textures. Call before binding the screen's own target.</summary>
    public void DrawTextures(EngineContext ctx)
    {
        NativeHandles.Used("scene");
        EnsureReady();
        // Both clean-ups run before any camera draws, so nothing drawn this frame is freed halfway
        // through it.
        FreeReleasedTargets();
        FreeMeshesOfGoneScenes(ctx);
        foreach (var cam in Engine.Rendering.Camera.AllInDrawOrder())
        {
            var tex = cam.TargetTexture;
            if (tex == null) continue;
            var rt = TargetFor(tex);
            Raylib.BeginTextureMode(rt);
            // The texture's own size is passed as the full target size, which DrawCamera needs to
            // flip the scissor and to restore the viewport.
            DrawCamera(cam, tex.Width, tex.Height);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws the screen cameras into the bound target of the given size.</summary>
    public void Draw(EngineContext ctx, int width, int height)
    {
        EnsureReady();
        LastInstanceCount = 0;
        foreach (var cam in Engine.Rendering.Camera.AllInDrawOrder())
        {
            if (cam.TargetTexture != null) continue;
            DrawCamera(cam, width, height);
        }
    }

    /// <summary>
    /// After a scene change, frees the uploads of meshes that no renderer draws any more (the floor
    /// and the monsters of a stage left): the scenes that follow upload again what they show.
    /// </summary>
    private void FreeMeshesOfGoneScenes(EngineContext ctx)
    {
        // Moves the subscription when the context brings another scene manager; the first call
        // only subscribes.
        if (!ReferenceEquals(m_scenes, ctx.SceneManager))
        {
            if (m_scenes != null) m_scenes.SceneUnloaded -= m_onSceneUnloaded;
            m_scenes = ctx.SceneManager;
            m_scenes.SceneUnloaded += m_onSceneUnloaded;
        }
        if (!m_sceneGone) return;
        m_sceneGone = false;
        var drawn = new HashSet<Engine.Rendering.Mesh>(ReferenceEqualityComparer.Instance);
        // Without a render world the set stays empty and every upload is freed. A mesh no renderer
        // holds, such as the shadow disc, may go too; Upload brings it back when it is next drawn.
        if (ctx.TryGetSystem<RenderWorld>(out var world) && world != null)
        {
            foreach (var r in world.Renderers) if (r.Mesh != null) drawn.Add(r.Mesh);
        }
        // Copied to a list first, because the loop removes entries from the dictionary it would
        // otherwise be enumerating.
        foreach (var mesh in m_meshes.Keys.Where(m => !drawn.Contains(m)).ToList())
        {
            m_meshes.Remove(mesh, out var entry);
            UnloadMesh(entry.Mesh);
        }
    }

    private void FreeReleasedTargets()
    {
        while (m_released.TryDequeue(out long id))
        {
            RenderTexture2D rt;
            lock (s_targets)
            {
                // A render texture that no camera ever drew into has no target here, so its id is
                // skipped. The lock covers just the removal, not the native unload.
                if (!s_targets.Remove(id, out rt)) continue;
            }
            UnloadTarget(rt);
        }
    }

    private static void UnloadTarget(RenderTexture2D rt)
    {
        NativeHandles.Freed(ENativeHandle.RenderTexture, rt.Id);
        Raylib.UnloadRenderTexture(rt);
    }

    private static void UnloadMesh(Raylib_cs.Mesh mesh)
    {
        // The vertex array id is the key under which Upload reported the mesh, so both must use
        // the same field.
        NativeHandles.Freed(ENativeHandle.Mesh, mesh.VaoId);
        Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// Finds the target for a render texture or makes it at the texture's size. Load and insert
    /// happen under one lock, so an id cannot get two targets.
    /// </summary>
    private static RenderTexture2D TargetFor(Engine.Rendering.RenderTexture tex)
    {
        lock (s_targets)
        {
            if (s_targets.TryGetValue(tex.Id, out var rt)) return rt;
            rt = Raylib.LoadRenderTexture(tex.Width, tex.Height);
            NativeHandles.Loaded(ENativeHandle.RenderTexture, rt.Id, $"camera target {tex.Id} '{tex.Name}' {tex.Width}x{tex.Height} colour={rt.Texture.Id}");
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            s_targets[tex.Id] = rt;
            return rt;
        }
    }

    private void DrawCamera(Engine.Rendering.Camera cam, int width, int height)
    {
        m_builder.Build(cam, m_list);
        var px = cam.PixelRect;
        int vx = (int)MathF.Round(px.X), vy = (int)MathF.Round(px.Y);
        // At least one pixel each way, so a camera with an empty rectangle still gets a valid
        // viewport.
        int vw = Math.Max(1, (int)MathF.Round(px.Width)), vh = Math.Max(1, (int)MathF.Round(px.Height));

        // Draws what raylib has queued so far; otherwise those vertices would come out later under
        // this camera's viewport and matrices.
        Rlgl.DrawRenderBatchActive();
        // The clear is scissored because OpenGL's clear ignores the viewport and would wipe other
        // cameras' areas. With height 1000, vy 100 and vh 300 the scissor's top is 1000 - 100 -
        // 300 = 600.
        if (cam.Clear != CameraClear.Nothing)
        {
            // raylib's scissor counts from the top, the viewport from the bottom
            Raylib.BeginScissorMode(vx, height - vy - vh, vw, vh);
            var bg = Convert.ToRaylib(cam.BackgroundColor);
            // ClearScreenBuffers wipes colour and depth together. For the remaining clear mode,
            // colour writes are masked off so that the picture stays and only depth is reset.
            if (cam.Clear == CameraClear.SolidColor) Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            else Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Raylib.EndScissorMode();
        }

        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the target's 2D projection, which the PopMatrix below brings back for post effects
        // and for whatever is drawn after the cameras.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ProjectionFor(cam));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = cam.Transform;
        var eye = Convert.ToRaylib(t.Position);
        // Eye, forward and up are converted before the look-at is built, so the view matrix is
        // already in raylib's right-handed frame.
        var view = Raymath.MatrixLookAt(eye, eye + Convert.ToRaylib(t.Forward), Convert.ToRaylib(t.Up));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        // Set again for each camera, because the light values come with that camera's draw list.
        SetLight(m_list);
        Rlgl.EnableBackfaceCulling();
        foreach (var batch in m_list.Opaque)
        {
            var rm = Upload(batch.Mesh);
            ApplyMaterial(m_instancedShader, ref m_instancedMaterial, m_instancedLocs, batch.Material, null);
            // Grows to at least double, to avoid reallocating on small increases: from 256, a
            // batch of 300 gives 512 and a batch of 2000 gives 2000.
            if (m_instanceBuffer.Length < batch.Count) m_instanceBuffer = new Matrix4x4[Math.Max(batch.Count, m_instanceBuffer.Length * 2)];
            for (int i = 0; i < batch.Count; i++) m_instanceBuffer[i] = ToRaylib(batch[i]);
            Raylib.DrawMeshInstanced(rm, m_instancedMaterial, m_instanceBuffer, batch.Count);
            LastInstanceCount += batch.Count;
        }

        // From here depth is tested but not written: shadows and transparent items are hidden by
        // solid ones in front, yet do not cut holes in each other. The flush keeps earlier queued
        // drawing out of this state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows(m_list);
        DrawTransparent(m_list);
        // Billboards are still queued at this point and must be drawn before depth writes return
        // and the camera's matrices go.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // 2D drawing into a raylib target starts from an identity model view, so this matrix is
        // reset and needs no push and pop.
        Rlgl.LoadIdentity();
        // The restored 2D projection spans the whole target, so the viewport must as well, or
        // later drawing would be squeezed into this camera's area.
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetClipPlanes(0.01, 1000.0);

        // Runs after the 2D state is back, since effects draw in target pixels. The final flush
        // puts the effect down before the next camera changes the state.
        if (cam.PostEffect != null)
        {
            m_postPainter.Begin(new Rect(vx, vy, vw, vh), height);
            cam.PostEffect(cam, m_postPainter);
            Rlgl.DrawRenderBatchActive();
        }
    }

    private static Matrix4x4 ProjectionFor(Engine.Rendering.Camera cam)
    {
        // Keeps far at least 0.001 beyond near, as equal planes would divide by zero in the
        // projection.
        double near = cam.NearClip, far = Math.Max(cam.FarClip, cam.NearClip + 1e-3f);
        if (cam.Orthographic)
        {
            // OrthographicSize is half the visible height: size 5 with aspect 0.5 shows 10 units
            // tall and 5 wide.
            double hh = cam.OrthographicSize, hw = hh * cam.Aspect;
            return Raymath.MatrixOrtho(-hw, hw, -hh, hh, near, far);
        }
        return Raymath.MatrixPerspective(cam.FieldOfView * EngineMath.Deg2Rad, cam.Aspect, near, far);
    }

    /// <summary>A game model matrix (row vectors, left-handed) as raylib's (column vectors, right-handed).</summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(s_mirrorZ * world * s_mirrorZ);

    private void SetLight(DrawList list)
    {
        // A zero direction cannot be normalised without giving NaN, so it falls back to light from
        // straight above.
        var dir = list.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(Convert.ToRaylib(list.LightDirection)) : new Vector3(0, -1, 0);
        var lc = list.LightColor;
        var am = list.Ambient;
        // Both shaders need the values: opaque batches use the instanced one, shadows and
        // transparent meshes the plain one.
        foreach (var (shader, locs) in new[] { (m_shader, m_locs), (m_instancedShader, m_instancedLocs) })
        {
            SetVec3(shader, locs.LightDir, dir);
            SetVec3(shader, locs.LightColor, new Vector3(lc.R, lc.G, lc.B));
            SetVec3(shader, locs.Ambient, new Vector3(am.R, am.G, am.B));
        }
    }

    private void ApplyMaterial(Engine.Rendering.Material mat, Engine.Rendering.Color? colorOverride = null) =>
        ApplyMaterial(m_shader, ref m_material, m_locs, mat, colorOverride);

    /// <summary>
    /// Looks in the cache, then among the registered makers, then in the game's surface textures.
    /// Null means the caller should show the plain colour.
    /// </summary>
    private Texture2D? NamedTexture(string? key)
    {
        if (key == null) return null;
        if (m_textures.TryGetValue(key, out var t)) return t;
        Func<Image>? make;
        // Only the lookup is locked; the maker runs outside, so slow image work does not hold up
        // RegisterTexture.
        lock (s_textureMakers) s_textureMakers.TryGetValue(key, out make);
        make ??= FromSurfaceTextures(key);
        if (make == null)
        {
            Diagnostics.Warning("ScenePainter", $"No texture '{key}'; the surface shows its plain colour.");
            m_textures[key] = null;
            return null;
        }
        var img = make();
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        NativeHandles.Loaded(ENativeHandle.Texture, tex.Id, $"'{key}' {tex.Width}x{tex.Height}");
        m_textures[key] = tex;
        return tex;
    }

    /// <summary>The game's own procedural pixels under that key, as a raylib image maker; null when it has none.</summary>
    private static Func<Image>? FromSurfaceTextures(string key)
    {
        var pixels = Engine.Rendering.SurfaceTextures.Make(key);
        if (pixels == null) return null;
        return () =>
        {
            // Allocates four bytes a pixel, 16384 for 64 x 64, which the copy then overwrites.
            // Rgba must have exactly that length.
            var img = Raylib.GenImageColor(pixels.Width, pixels.Height, new Raylib_cs.Color(0, 0, 0, 0));
            pixels.Rgba.CopyTo(new Span<byte>(img.Data, pixels.Rgba.Length));
            return img;
        };
    }

    /// <summary>
    /// Fills the shared raylib material and the shader's uniforms for the next draw. Everything is
    /// set each time, since values left by the previous material would otherwise show through.
    /// </summary>
    private void ApplyMaterial(Shader shader, ref Raylib_cs.Material target, Locations locs, Engine.Rendering.Material mat, Engine.Rendering.Color? colorOverride)
    {
        var c = colorOverride ?? mat.Color;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(c);
        Texture2D tex = default;
        // A render texture that has a target wins over the named texture; until then the named one
        // is shown, and failing both, raylib's white 1 x 1 texture leaves the colour unchanged.
        bool hasTex = mat.RenderTexture != null && TryGetTexture(mat.RenderTexture, out tex);
        if (!hasTex && NamedTexture(mat.Texture) is { } named)
        {
            tex = named;
            hasTex = true;
        }
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = hasTex ? tex : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tint = mat.AdditiveTint;
        SetVec4(shader, locs.Tint, new Vector4(tint.R, tint.G, tint.B, tint.A));
        SetFloat(shader, locs.Unlit, mat.Unlit ? 1f : 0f);
        SetVec2(shader, locs.UvOffset, mat.TextureOffset);
        SetVec2(shader, locs.UvScale, mat.TextureScale);
    }

    private void DrawShadows(DrawList list)
    {
        if (list.Shadows.Count == 0) return;
        // A disc of radius 1, so the scale below is the shadow's radius itself. Row vectors apply
        // the left matrix first: scale, then move.
        var disc = Upload(Engine.Rendering.Mesh.Disc(1f));
        var mat = s_shadowMaterial;
        foreach (var s in list.Shadows)
        {
            ApplyMaterial(mat, s.Color);
            var world = Matrix4x4.CreateScale(s.Radius, 1, s.Radius) * Matrix4x4.CreateTranslation(s.Position);
            Raylib.DrawMesh(disc, m_material, ToRaylib(world));
        }
    }

    private static readonly Engine.Rendering.Material s_shadowMaterial = new(Engine.Rendering.Color.Black) { Unlit = true, Transparent = true };

    /// <summary>
    /// Draws in list order, which blending depends on, so items must not be regrouped here by kind
    /// or blend mode.
    /// </summary>
    private void DrawTransparent(DrawList list)
    {
        var camRight = Convert.ToRaylib(list.Camera!.Transform.Right);
        var camUp = Convert.ToRaylib(list.Camera.Transform.Up);
        bool additive = false;
        foreach (var d in list.Transparent)
        {
            if (d.Kind == EDrawKind.Mesh)
            {
                // Meshes use normal blending, so an additive run left open by billboards ends
                // here.
                if (additive) { Raylib.EndBlendMode(); additive = false; }
                // DrawMesh draws at once while billboard quads wait in a queue; without this
                // flush, quads listed earlier would land on top of the mesh.
                Rlgl.DrawRenderBatchActive();
                var rm = Upload(d.Mesh!);
                ApplyMaterial(d.Material!);
                Raylib.DrawMesh(rm, m_material, ToRaylib(d.World));
                LastInstanceCount++;
                continue;
            }
            // The mode is switched only when it changes, because each switch flushes the queue.
            if (d.Additive != additive)
            {
                if (d.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
                else Raylib.EndBlendMode();
                additive = d.Additive;
            }
            var p = Convert.ToRaylib(d.Position);
            // Half the size goes each way from the centre: size 2 puts the corners 1 unit along
            // the camera's right and up, so the quad always faces the camera.
            float h = d.Size * 0.5f;
            var r = camRight * h;
            var u = camUp * h;
            var c = Convert.ToRaylib(d.Color);
            Rlgl.SetTexture(m_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Corners run counter-clockwise as the camera sees them, which keeps the quad from
            // being culled as a back face.
            Rlgl.TexCoord2f(0, 1); Vertex(p - r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(p + r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(p + r + u);
            Rlgl.TexCoord2f(0, 0); Vertex(p - r + u);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (additive) Raylib.EndBlendMode();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Returns the cached upload while the version matches; otherwise frees the stale one and
    /// uploads again. Normals and Uvs need an entry for each vertex.
    /// </summary>
    private Raylib_cs.Mesh Upload(Engine.Rendering.Mesh mesh)
    {
        if (m_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Mesh;
            UnloadMesh(entry.Mesh);
        }
        int vc = mesh.Vertices.Length;
        var rm = new Raylib_cs.Mesh(vc, mesh.Indices.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        var verts = rm.VerticesAs<float>();
        var norms = rm.NormalsAs<float>();
        var uvs = rm.TexCoordsAs<float>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            // Positions and normals are mirrored here; ToRaylib's matrices expect mirrored
            // vertices, so the two must change together.
            var v = Convert.ToRaylib(mesh.Vertices[i]);
            var n = Convert.ToRaylib(mesh.Normals[i]);
            verts[i * 3] = v.X; verts[i * 3 + 1] = v.Y; verts[i * 3 + 2] = v.Z;
            norms[i * 3] = n.X; norms[i * 3 + 1] = n.Y; norms[i * 3 + 2] = n.Z;
            uvs[i * 2] = mesh.Uvs[i].X; uvs[i * 2 + 1] = mesh.Uvs[i].Y;
        }
        // Indices are stored in 16 bits, so they must stay within 0 to 65535. Their order is kept:
        // mirroring z already reverses each triangle's winding.
        for (int i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        // False asks for a static buffer, as changed meshes are uploaded afresh. The call also
        // assigns VaoId, so the load is reported after it.
        Raylib.UploadMesh(ref rm, false);
        NativeHandles.Loaded(ENativeHandle.Mesh, rm.VaoId, $"{vc} vertices {rm.TriangleCount} triangles version {mesh.Version} ({m_meshes.Count + 1} uploaded)");
        m_meshes[mesh] = (rm, mesh.Version);
        return rm;
    }

    /// <summary>
    /// These setters pass the address of their own by-value parameter, which lives on the stack and
    /// needs no pinning.
    /// </summary>
    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        // Unsubscribing comes before the m_ready check, because a painter that never drew is
        // subscribed too.
        Engine.Rendering.RenderTexture.Released -= m_onReleased;
        if (m_scenes != null) m_scenes.SceneUnloaded -= m_onSceneUnloaded;
        m_scenes = null;
        if (!m_ready) return;
        foreach (var (mesh, _) in m_meshes.Values) UnloadMesh(mesh);
        m_meshes.Clear();
        UnloadTexture(m_dot);
        foreach (var t in m_textures.Values)
        {
            if (t.HasValue) UnloadTexture(t.Value);
        }
        m_textures.Clear();
        NativeHandles.Freed(ENativeHandle.Shader, m_shader.Id);
        Raylib.UnloadShader(m_shader);
        NativeHandles.Freed(ENativeHandle.Shader, m_instancedShader.Id);
        Raylib.UnloadShader(m_instancedShader);
        // Targets are unloaded here even if their owners have not released them; afterwards
        // TryGetTexture answers false for them.
        lock (s_targets)
        {
            foreach (var rt in s_targets.Values) UnloadTarget(rt);
            s_targets.Clear();
        }
        // Makes a second Dispose return early instead of freeing twice.
        m_ready = false;
    }

    private static void UnloadTexture(Texture2D texture)
    {
        NativeHandles.Freed(ENativeHandle.Texture, texture.Id);
        Raylib.UnloadTexture(texture);
    }

    /// <summary>Post effects draw over a camera's image with 2D primitives in its viewport.</summary>
    private sealed class PostEffectPainter : IPostEffectPainter
    {
        private int m_height;

        /// <summary>
        /// The camera's viewport in target pixels, with y counted from the bottom.
        /// </summary>
        public Rect Target { get; private set; }

        /// <summary>
        /// Must be called before each camera's effect: the methods below place everything by these
        /// two values.
        /// </summary>
        public void Begin(Rect target, int height)
        {
            Target = target;
            m_height = height;
        }

        /// <summary>
        /// The rectangle is given in fractions of the camera's viewport, with y upwards.
        /// </summary>
        public void FillRect(Rect n, Engine.Rendering.Color color)
        {
            var r = ToScreen(n);
            Raylib.DrawRectangleRec(r, Convert.ToRaylib(color));
        }

        public void CircleMask(Vector2 centre, float radius, float sharpness, Engine.Rendering.Color outside)
        {
            var t = Target;
            // The centre is a fraction of the viewport with y upwards, and the radius a fraction
            // of its width. The y is flipped because raylib's 2D drawing counts from the top.
            float cx = t.X + centre.X * t.Width;
            float cy = m_height - (t.Y + centre.Y * t.Height);
            float r = Math.Max(1f, radius * t.Width);
            // Width of the soft edge: a radius of 200 pixels with sharpness 4 fades over 50. The
            // clamp keeps it between a twentieth of the radius and the whole radius.
            float soft = r / Math.Clamp(sharpness, 1f, 20f);
            var col = Convert.ToRaylib(outside);
            var top = new Rectangle(t.X, m_height - t.Y - t.Height, t.Width, t.Height);
            // outside the circle: one solid ring out past the target's far corner, then a soft ring inside it.
            // Both share the circle's segments, so every pixel outside is covered exactly once (overlapping
            // bands of a see-through colour would show as darker stripes)
            float inner = r, outer = r + soft;
            // A deliberate overestimate: adding the full width, height and centre offset reaches
            // past the farthest corner even when the circle lies off to one side. The scissor
            // trims the excess.
            float far = outer + t.Width + t.Height + MathF.Abs(cx - (top.X + top.Width / 2f)) + MathF.Abs(cy - (top.Y + top.Height / 2f));
            Raylib.BeginScissorMode((int)top.X, (int)top.Y, (int)top.Width, (int)top.Height);
            DrawRingSegments(cx, cy, outer, far, col, col.A);
            DrawRingSegments(cx, cy, inner, outer, col, 0);
            Raylib.EndScissorMode();
        }

        /// <summary>A ring of the circle's segments, from <paramref name="innerAlpha"/> at its inner edge to the colour's own alpha at its outer edge.</summary>
        private static void DrawRingSegments(float cx, float cy, float inner, float outer, Raylib_cs.Color col, byte innerAlpha)
        {
            // Steps of 7.5 degrees. Both rings must use the same count, or their shared edge would
            // show gaps or overlaps.
            const int Segments = 48;
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < Segments; i++)
            {
                float a0 = 2f * MathF.PI * i / Segments, a1 = 2f * MathF.PI * (i + 1) / Segments;
                var i0 = new Vector2(cx + MathF.Cos(a0) * inner, cy + MathF.Sin(a0) * inner);
                var i1 = new Vector2(cx + MathF.Cos(a1) * inner, cy + MathF.Sin(a1) * inner);
                var o0 = new Vector2(cx + MathF.Cos(a0) * outer, cy + MathF.Sin(a0) * outer);
                var o1 = new Vector2(cx + MathF.Cos(a1) * outer, cy + MathF.Sin(a1) * outer);
                // Two triangles per segment, wound counter-clockwise on screen because back-face
                // culling is still on from DrawCamera. The alpha set at each vertex is blended
                // across the ring.
                Rlgl.Color4ub(col.R, col.G, col.B, innerAlpha); Rlgl.Vertex2f(i0.X, i0.Y);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(o1.X, o1.Y);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(o0.X, o0.Y);
                Rlgl.Color4ub(col.R, col.G, col.B, innerAlpha); Rlgl.Vertex2f(i0.X, i0.Y);
                Rlgl.Color4ub(col.R, col.G, col.B, innerAlpha); Rlgl.Vertex2f(i1.X, i1.Y);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(o1.X, o1.Y);
            }
            Rlgl.End();
        }

        /// <summary>
        /// Converts viewport fractions to a top-origin pixel rectangle. In a 200 x 400 viewport
        /// filling its target, y 0.75 and height 0.25 give 300 and 100, so the top is 400 - 300 -
        /// 100 = 0.
        /// </summary>
        private Rectangle ToScreen(Rect n)
        {
            var t = Target;
            float x = t.X + n.X * t.Width, y = t.Y + n.Y * t.Height;
            float w = n.Width * t.Width, h = n.Height * t.Height;
            return new Rectangle(x, m_height - y - h, w, h);
        }
    }
}
