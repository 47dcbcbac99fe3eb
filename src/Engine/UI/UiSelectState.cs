/*
 * Visual states derived by UiSelectable, where Disabled outranks Pressed and Pressed outranks
 * Highlighted.
 */
namespace Engine.UI;

public enum UiSelectState { Normal, Highlighted, Pressed, Disabled }
