using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Draws every camera's view of the 3D scene, in camera depth order.</summary>
public sealed class ScenePainter
{
    public void Draw(EngineContext ctx, int width, int height)
    {
        var cameras = Objects.FindAll<Engine.Camera>().Where(c => c.Enabled && c.TargetTexture == null).OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0) return;
        var light = DirectionalLight.Main;
        Vector3 lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Engine.Color lightColor = light != null ? light.Color * light.Intensity : Engine.Color.White;
        Engine.Color ambient = light?.Ambient ?? new Engine.Color(0.45f, 0.45f, 0.5f);
        var renderers = Objects.FindAll<MeshRenderer>();
        foreach (var cam in cameras)
        {
            var px = cam.PixelRect;
            if (cam.Clear == CameraClear.SolidColor)
            {
                Raylib.DrawRectangle((int)px.X, (int)(height - px.YMax), (int)px.Width, (int)px.Height, Convert.ToRaylib(cam.BackgroundColor));
            }
            var t = cam.Transform;
            var rc = new Camera3D
            {
                Position = Convert.ToRaylib(t.Position),
                Target = Convert.ToRaylib(t.Position + t.Forward),
                Up = Convert.ToRaylib(t.Up),
                FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
                Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
            };
            Raylib.BeginMode3D(rc);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            foreach (var r in renderers)
            {
                if (!r.Enabled || r.Mesh == null) continue;
                if ((cam.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
                DrawMesh(r, lightDir, lightColor, ambient);
            }
            // the batch is drawn lazily: flush it while culling is still off
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
    }

    private static void DrawMesh(MeshRenderer r, Vector3 lightDir, Engine.Color light, Engine.Color ambient)
    {
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorld;
        var rot = r.Transform.Rotation;
        var mat = r.Material;
        var idx = mesh.Indices;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 n = Vector3.Normalize(Vector3.Transform(mesh.Normals[idx[i]], rot));
            float diffuse = mat.Unlit ? 1f : Math.Max(0f, Vector3.Dot(n, -lightDir));
            var c = mat.Unlit ? mat.Color : new Engine.Color(
                mat.Color.R * (ambient.R + light.R * diffuse),
                mat.Color.G * (ambient.G + light.G * diffuse),
                mat.Color.B * (ambient.B + light.B * diffuse),
                mat.Color.A);
            c = new Engine.Color(c.R + mat.AdditiveTint.R * mat.AdditiveTint.A, c.G + mat.AdditiveTint.G * mat.AdditiveTint.A, c.B + mat.AdditiveTint.B * mat.AdditiveTint.A, c.A);
            var rc = Convert.ToRaylib(c);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            for (int k = 0; k < 3; k++)
            {
                var p = Convert.ToRaylib(Vector3.Transform(mesh.Vertices[idx[i + k]], m));
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
    }
}
