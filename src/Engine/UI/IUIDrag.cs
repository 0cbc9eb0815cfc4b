/*
 * Callbacks for a component that follows a drag from start to end.
 */
namespace Engine.UI;

public interface IUIDrag
{
    void OnBeginDrag(UIPointerEvent e);
    void OnDrag(UIPointerEvent e);
    void OnEndDrag(UIPointerEvent e);
}
