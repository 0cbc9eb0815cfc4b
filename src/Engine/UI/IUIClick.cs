namespace Engine.UI;

/// <summary>A press released over the element it began on, without turning into a drag.</summary>
public interface IUIClick { void OnPointerClick(UIPointerEvent e); }
