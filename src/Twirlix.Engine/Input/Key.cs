namespace Twirlix.Engine.Input;

/// <summary>The keys the game may bind. The host maps its own key codes onto these; any other key is not reported.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    F11,
    Left,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
