/*
 * Files each template under its full path, so a later lookup finds it, and names it by the path's
 * last part.
 */
using Engine.Assets;

namespace Engine.SceneGraph;

/// <summary>The templates registered by resource path ("UI/Common/...", "Effect/...").</summary>
public static class Templates
{
    public static Template Register(string path, Action<SceneObject> build)
    {
        // "UI/Common/Button" gives "Button"; a path with no slash is the name itself.
        string name = path.Contains('/', StringComparison.Ordinal) ? path[(path.LastIndexOf('/') + 1)..] : path;
        var t = new Template(name, build);
        Resources.Register(path, () => t);
        return t;
    }

    public static Template? Get(string path) => Resources.Load<Template>(path);
}
