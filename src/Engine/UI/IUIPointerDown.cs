/*
 * Callback for a press; UIButton takes its pressed look from it.
 */
namespace Engine.UI;

public interface IUIPointerDown { void OnPointerDown(UIPointerEvent e); }
