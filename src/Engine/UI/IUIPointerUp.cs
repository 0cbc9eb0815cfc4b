/*
 * Callback for a release; UIButton drops its pressed state here, interactable or not.
 */
namespace Engine.UI;

public interface IUIPointerUp { void OnPointerUp(UIPointerEvent e); }
