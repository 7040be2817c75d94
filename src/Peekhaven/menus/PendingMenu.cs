namespace Peekhaven.Menus;

/// <summary>A push waiting for the push on top to be popped.</summary>
public readonly record struct PendingMenu(UIMenu menu, Action? completion);
