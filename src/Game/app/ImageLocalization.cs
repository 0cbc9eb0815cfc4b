using Engine.SceneGraph;
using Engine.UI;

namespace Game.App;

/// <summary>An image whose sprite follows the game language.</summary>
public sealed class ImageLocalization : Component
{
    /// <summary>Sprite paths by language: JP, EN, VN.</summary>
    public string?[] m_images = new string?[3];

    protected override void OnCreate()
    {
        var image = GetComponent<UIImage>();
        int lang = (int)ZorSystem.GetLanguage();
        if (image == null || lang < 0 || lang >= m_images.Length) return;
        image.Sprite = m_images[lang];
        image.SetNativeSize();
    }
}
