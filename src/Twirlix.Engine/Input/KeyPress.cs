namespace Twirlix.Engine.Input;

/// <summary>
/// One key going down. <see cref="Repeat"/> marks the presses a held key sends after its first, so a binding
/// that toggles reads only the first.
/// </summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers, bool Repeat);
