namespace Reedwater.Engine.Input;

/// <summary>Keyboard keys, numbered as the desktop platform numbers them.</summary>
public enum Key
{
    Null = 0,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Zero = 48,
    One = 49,
    Two = 50,
    Three = 51,
    Four = 52,
    Five = 53,
    Six = 54,
    Seven = 55,
    Eight = 56,
    Nine = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65,
    B = 66,
    C = 67,
    D = 68,
    E = 69,
    F = 70,
    G = 71,
    H = 72,
    I = 73,
    J = 74,
    K = 75,
    L = 76,
    M = 77,
    N = 78,
    O = 79,
    P = 80,
    Q = 81,
    R = 82,
    S = 83,
    T = 84,
    U = 85,
    V = 86,
    W = 87,
    X = 88,
    Y = 89,
    Z = 90,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Space = 32,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    ScrollLock = 281,
    NumLock = 282,
    PrintScreen = 283,
    Pause = 284,
    F1 = 290,
    F2 = 291,
    F3 = 292,
    F4 = 293,
    F5 = 294,
    F6 = 295,
    F7 = 296,
    F8 = 297,
    F9 = 298,
    F10 = 299,
    F11 = 300,
    F12 = 301,
    Kp0 = 320,
    Kp1 = 321,
    Kp2 = 322,
    Kp3 = 323,
    Kp4 = 324,
    Kp5 = 325,
    Kp6 = 326,
    Kp7 = 327,
    Kp8 = 328,
    Kp9 = 329,
    KpDecimal = 330,
    KpDivide = 331,
    KpMultiply = 332,
    KpSubtract = 333,
    KpAdd = 334,
    KpEnter = 335,
    KpEqual = 336,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    LeftSuper = 343,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
    RightSuper = 347,
    KbMenu = 348,

    /// <summary>The mouse wheel turned up (away from the player) this frame: tapped for that frame, never held.</summary>
    WheelUp = 400,

    /// <summary>The mouse wheel turned down (towards the player) this frame.</summary>
    WheelDown = 401,
}

/// <summary>Gamepad buttons, numbered as the desktop platform numbers them (right face down is "A" on most pads).</summary>
public enum GamepadButton
{
    Unknown = 0,
    LeftFaceUp = 1,
    LeftFaceRight = 2,
    LeftFaceDown = 3,
    LeftFaceLeft = 4,
    RightFaceUp = 5,
    RightFaceRight = 6,
    RightFaceDown = 7,
    RightFaceLeft = 8,
    LeftTrigger1 = 9,
    LeftTrigger2 = 10,
    RightTrigger1 = 11,
    RightTrigger2 = 12,
    MiddleLeft = 13,
    Middle = 14,
    MiddleRight = 15,
    LeftThumb = 16,
    RightThumb = 17,
}

public static class KeyNames
{
    public const int KeyCount = 512;

    /// <summary>Reads a key name as the platform spells it without its prefix ("Space", "Q", "Enter", "KEY_LEFT_SHIFT").</summary>
    public static bool TryParse(string text, out Key key)
    {
        string name = text.Trim();
        if (name.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase))
        {
            name = name[4..];
        }

        name = name.Replace("_", string.Empty, StringComparison.Ordinal);

        // Only a plain name: the platform's enum reader would also take "A,B" (two keys or-ed into a third) or " A".
        if (!name.All(char.IsAsciiLetterOrDigit))
        {
            key = Key.Null;
            return false;
        }

        if (name.Length > 0 && !char.IsAsciiDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.Null)
        {
            return true;
        }

        // A single digit names the digit key; digits of other scripts name no key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Zero + (name[0] - '0');
            return true;
        }

        key = Key.Null;
        return false;
    }
}
