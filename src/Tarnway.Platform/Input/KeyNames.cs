namespace Tarnway.Platform;

/// <summary>
/// Names of keys and gamepad inputs as the player reads them, and the numbers they are stored under. Keys are stored
/// by the usual desktop key codes (those of GLFW: 'A' is 65, Escape 256, F1 290), so a stored binding never depends
/// on the order of <see cref="Key"/>; gamepad inputs by their <see cref="PadButton"/> value.
/// </summary>
public static class KeyNames
{
    private static readonly (Key Key, int Code, string Name)[] Table =
    [
        (Key.Space, 32, "Space"), (Key.Apostrophe, 39, "'"), (Key.Comma, 44, ","), (Key.Minus, 45, "-"), (Key.Period, 46, "."),
        (Key.Slash, 47, "/"),
        (Key.D0, 48, "0"), (Key.D1, 49, "1"), (Key.D2, 50, "2"), (Key.D3, 51, "3"), (Key.D4, 52, "4"),
        (Key.D5, 53, "5"), (Key.D6, 54, "6"), (Key.D7, 55, "7"), (Key.D8, 56, "8"), (Key.D9, 57, "9"),
        (Key.Semicolon, 59, ";"), (Key.Equal, 61, "="),
        (Key.A, 65, "A"), (Key.B, 66, "B"), (Key.C, 67, "C"), (Key.D, 68, "D"), (Key.E, 69, "E"), (Key.F, 70, "F"),
        (Key.G, 71, "G"), (Key.H, 72, "H"), (Key.I, 73, "I"), (Key.J, 74, "J"), (Key.K, 75, "K"), (Key.L, 76, "L"),
        (Key.M, 77, "M"), (Key.N, 78, "N"), (Key.O, 79, "O"), (Key.P, 80, "P"), (Key.Q, 81, "Q"), (Key.R, 82, "R"),
        (Key.S, 83, "S"), (Key.T, 84, "T"), (Key.U, 85, "U"), (Key.V, 86, "V"), (Key.W, 87, "W"), (Key.X, 88, "X"),
        (Key.Y, 89, "Y"), (Key.Z, 90, "Z"),
        (Key.LeftBracket, 91, "["), (Key.Backslash, 92, "\\"), (Key.RightBracket, 93, "]"), (Key.Grave, 96, "`"),
        (Key.Escape, 256, "Esc"), (Key.Enter, 257, "Enter"), (Key.Tab, 258, "Tab"), (Key.Backspace, 259, "Backspace"),
        (Key.Insert, 260, "Insert"), (Key.Delete, 261, "Delete"),
        (Key.Right, 262, "Right"), (Key.Left, 263, "Left"), (Key.Down, 264, "Down"), (Key.Up, 265, "Up"),
        (Key.PageUp, 266, "Page up"), (Key.PageDown, 267, "Page down"), (Key.Home, 268, "Home"), (Key.End, 269, "End"),
        (Key.F1, 290, "F1"), (Key.F2, 291, "F2"), (Key.F3, 292, "F3"), (Key.F4, 293, "F4"), (Key.F5, 294, "F5"),
        (Key.F6, 295, "F6"), (Key.F7, 296, "F7"), (Key.F8, 297, "F8"), (Key.F9, 298, "F9"), (Key.F10, 299, "F10"),
        (Key.F11, 300, "F11"), (Key.F12, 301, "F12"),
        (Key.Keypad0, 320, "Num 0"), (Key.Keypad1, 321, "Num 1"), (Key.Keypad2, 322, "Num 2"), (Key.Keypad3, 323, "Num 3"),
        (Key.Keypad4, 324, "Num 4"), (Key.Keypad5, 325, "Num 5"), (Key.Keypad6, 326, "Num 6"), (Key.Keypad7, 327, "Num 7"),
        (Key.Keypad8, 328, "Num 8"), (Key.Keypad9, 329, "Num 9"), (Key.KeypadDecimal, 330, "Num ."),
        (Key.KeypadDivide, 331, "Num /"), (Key.KeypadMultiply, 332, "Num *"), (Key.KeypadMinus, 333, "Num -"),
        (Key.KeypadPlus, 334, "Num +"), (Key.KeypadEnter, 335, "Num Enter"),
        (Key.LeftShift, 340, "Shift"), (Key.LeftControl, 341, "Ctrl"), (Key.LeftAlt, 342, "Alt"),
        (Key.RightShift, 344, "Right Shift"), (Key.RightControl, 345, "Right Ctrl"), (Key.RightAlt, 346, "Alt Gr"),
    ];

    private static readonly int[] Codes = MakeCodes();
    private static readonly string[] Names = MakeNames();
    private static readonly Dictionary<int, Key> ByCode = Table.ToDictionary(t => t.Code, t => t.Key);

    private static int[] MakeCodes()
    {
        var codes = new int[(int)Key.Count];
        foreach (var (key, code, _) in Table) codes[(int)key] = code;
        return codes;
    }

    private static string[] MakeNames()
    {
        var names = new string[(int)Key.Count];
        for (var k = 0; k < names.Length; k++) names[k] = "";
        foreach (var (key, _, name) in Table) names[(int)key] = name;
        return names;
    }

    /// <summary>The key's stored number; 0 for <see cref="Key.None"/>.</summary>
    public static int Code(Key k) => Codes[(int)k];

    /// <summary>The key stored under a number, or <see cref="Key.None"/> for a number no key has.</summary>
    public static Key FromCode(int code) => ByCode.GetValueOrDefault(code, Key.None);

    /// <summary>The key as printed on it ("W", "Space", "Up"); empty for <see cref="Key.None"/>.</summary>
    public static string Name(Key k) => Names[(int)k];

    /// <summary>The gamepad input as the player finds it on a common pad.</summary>
    public static string Name(PadButton b) => b switch
    {
        PadButton.None => "",
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.Select => "Back",
        PadButton.Start => "Start",
        PadButton.LeftStickPress => "L-stick press",
        PadButton.RightStickPress => "R-stick press",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStickLeft => "L-stick ←",
        PadButton.LeftStickRight => "L-stick →",
        PadButton.LeftStickUp => "L-stick ↑",
        PadButton.LeftStickDown => "L-stick ↓",
        PadButton.RightStickLeft => "R-stick ←",
        PadButton.RightStickRight => "R-stick →",
        PadButton.RightStickUp => "R-stick ↑",
        PadButton.RightStickDown => "R-stick ↓",
        _ => b.ToString(),
    };
}
