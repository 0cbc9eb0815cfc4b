/*
 * Writes a number into the badge's text with culture-independent formatting, and does nothing when
 * no text component is set.
 */
using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Outgame;

/// <summary>A small numeric badge.</summary>
public sealed class UIBatchIcon : Component
{
    public UIText? m_batchNumText;

#pragma warning disable IDE1006 // the badge's own operation name
    public void setValue(int value)
#pragma warning restore IDE1006
    {
        if (m_batchNumText != null) m_batchNumText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
