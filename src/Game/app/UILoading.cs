using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>The full-screen loading overlay with its optional download percentage line.</summary>
public sealed class UILoading : Component
{
    public const string DownloadTextKey = "UI_LOADING_DL_TEXT";

    public UIText? m_downloadText;
    private string m_loadingText = "";

    // Read on the first show rather than at start: a first show that asks for the line must keep it.
    protected override void OnCreate()
    {
        m_loadingText = TextData.GetText(DownloadTextKey);
        m_downloadText?.Owner.SetActive(false);
    }

    public void SetDownloadTextActive(bool isActive) => m_downloadText?.Owner.SetActive(isActive);

    public void UpdateDownloadPercent(float percent)
    {
        if (m_downloadText == null) return;
        m_downloadText.Text = m_loadingText.Replace("<N>", percent.ToString("F2", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>Builds the overlay under a parent, hidden until the system root shows it.</summary>
    internal static SceneObject Create(Scene scene, SceneObject parent, string fontKey)
    {
        var root = scene.Create("UI_Loading", parent);
        root.AddComponent<Canvas>(c => c.SortOrder = 900);
        root.AddComponent<UIRect>(r => r.Stretch());
        var dim = scene.Create("Dim", root);
        dim.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f, 0.55f); });
        var textObj = scene.Create("DownloadText", root);
        var text = textObj.AddComponent<UIText>(t =>
        {
            t.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
            t.AnchorMax = new System.Numerics.Vector2(1f, 0.5f);
            t.SizeDelta = new System.Numerics.Vector2(-120f, 120f);
            t.AnchoredPosition = new System.Numerics.Vector2(0f, -160f);
            t.FontSize = 56f;
            t.FontKey = fontKey;
            t.Color = Color.White;
        });
        root.AddComponent<UILoading>(l => l.m_downloadText = text);
        return root;
    }
}
