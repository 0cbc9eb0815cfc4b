/*
 * Stacks rows downward from the top of a panel, queues their draw commands in the DebugGuiSystem
 * and answers clicks from that system's pointer state. Widgets have no identity beyond their
 * rectangle, so a click registers only if the row sits in the same place on the frame of release
 * as where the press began. The order and size of the calls therefore decide which widget is hit.
 */
using Engine.Device;
using Engine.Rendering;

namespace Engine.UI;

public sealed class DebugGuiArea
{
    private readonly DebugGuiSystem m_system;
    private readonly Rect m_area;
    private readonly float m_scale;
    private float m_cursor;

    internal DebugGuiArea(DebugGuiSystem system, Rect area, float scale)
    {
        m_system = system;
        m_area = area;
        m_scale = scale;
        m_cursor = area.YMax;
        // Queued before any row, so the backdrop comes first in the list.
        system.Add(new DrawCommand { Kind = EUIDrawKind.Shape, Shape = EUIShape.Rect, Rect = area, Clip = area, Color = new Color(0, 0, 0, 0.6f) });
    }

    public float RowHeight => 24f * m_scale;
    public float TextSize => 16f * m_scale;

    /// <summary>
    /// Y grows upward, so the cursor ends at the row's bottom edge. At scale 1 with the top at 100,
    /// the first row spans 72 to 96 and the next 44 to 68.
    /// </summary>
    private Rect NextRow()
    {
        float pad = 4f * m_scale;
        m_cursor -= RowHeight + pad;
        return new Rect(m_area.X + pad, m_cursor, m_area.Width - pad * 2f, RowHeight);
    }

    public void Label(string text)
    {
        var r = NextRow();
        AddText(r, text, Color.White);
    }

    public bool Button(string text)
    {
        var r = NextRow();
        bool over = r.Contains(m_system.PointerPosition);
        bool held = m_system.PointerHeld && r.Contains(m_system.PressStart);
        m_system.Add(new DrawCommand
        {
            Kind = EUIDrawKind.Shape, Shape = EUIShape.RoundedRect, Radius = 4f * m_scale, Rect = r, Clip = m_area,
            Color = held && over ? new Color(0.35f, 0.45f, 0.7f) : new Color(0.22f, 0.25f, 0.32f),
        });
        AddText(r, text, Color.White, centre: true);
        // Press and release must both fall in the row; sliding off before letting go cancels the
        // click.
        return m_system.ReleasedThisFrame && r.Contains(m_system.PressStart) && r.Contains(m_system.PointerPosition);
    }

    /// <summary>
    /// Keeps no state: the caller must store the returned value and pass it in next time. The whole
    /// row is clickable, not just the box.
    /// </summary>
    public bool Toggle(bool value, string text)
    {
        var r = NextRow();
        // At scale 1 this is an 18-pixel box with 3 pixels above and below it in the 24-pixel row.
        var box = new Rect(r.X, r.Y + 3f * m_scale, r.Height - 6f * m_scale, r.Height - 6f * m_scale);
        m_system.Add(new DrawCommand { Kind = EUIDrawKind.Shape, Shape = EUIShape.Rect, Rect = box, Clip = m_area, Color = new Color(0.8f, 0.8f, 0.8f) });
        if (value)
        {
            float inset = box.Width * 0.22f;
            var inner = new Rect(box.X + inset, box.Y + inset, box.Width - inset * 2f, box.Height - inset * 2f);
            m_system.Add(new DrawCommand { Kind = EUIDrawKind.Shape, Shape = EUIShape.Rect, Rect = inner, Clip = m_area, Color = new Color(0.2f, 0.6f, 0.3f) });
        }
        AddText(new Rect(box.XMax + 6f * m_scale, r.Y, r.Width - box.Width - 6f * m_scale, r.Height), text, Color.White);
        bool clicked = m_system.ReleasedThisFrame && r.Contains(m_system.PressStart) && r.Contains(m_system.PointerPosition);
        return clicked ? !value : value;
    }

    public void Space(float pixels) => m_cursor -= pixels * m_scale;

    private void AddText(Rect row, string text, Color color, bool centre = false)
    {
        var m = UIFonts.Measurer;
        float width = 0f;
        // Summed by rune, so a character stored as a surrogate pair counts once.
        foreach (var rune in text.EnumerateRunes()) width += m.Advance("EN", rune.Value, TextSize);
        // Centred text wider than its row sticks out equally on both sides: 120 in a row of 100
        // starts 10 pixels to the left.
        float x = centre ? row.X + (row.Width - width) / 2f : row.X;
        float h = m.LineHeight("EN", TextSize);
        m_system.Add(new DrawCommand
        {
            Kind = EUIDrawKind.Text, Rect = new Rect(x, row.Y + (row.Height - h) / 2f, width, h), Clip = m_area,
            Color = color, Text = text, FontKey = "EN", FontSize = TextSize,
        });
    }
}
