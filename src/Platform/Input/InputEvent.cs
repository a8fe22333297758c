using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CardRunner.Platform;

/// <summary>What kind of raw input a backend fed. A new kind of fed input gets a value here, a case in
/// <see cref="InputState.Apply"/> and a name in <see cref="InputEvent.Names"/>; recording and replay then carry it.</summary>
public enum InputEventKind : byte
{
    ScreenSize,
    Pointer,
    PointerPosition,
    MouseButton,
    Scroll,
    Touches,
    CancelAll,
    Focus,
    Key,
    GamepadConnected,
    GamepadButton,
    GamepadAxis,
}

/// <summary>
/// One call of the input feed, as a value: what a recording stores per frame and a replay feeds back.
/// X, Y: a position, size or stick value; I: a button, key or stick; Down: pressed, focused or plugged in; Text: a pad's name.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, float X = 0, float Y = 0, int I = 0, bool Down = false, TouchPoint[]? Points = null, string? Text = null)
{
    /// <summary>Short names used in recordings, one per kind.</summary>
    public static readonly IReadOnlyDictionary<InputEventKind, string> Names = new Dictionary<InputEventKind, string>
    {
        [InputEventKind.ScreenSize] = "size",
        [InputEventKind.Pointer] = "ptr",
        [InputEventKind.PointerPosition] = "pos",
        [InputEventKind.MouseButton] = "btn",
        [InputEventKind.Scroll] = "wheel",
        [InputEventKind.Touches] = "touch",
        [InputEventKind.CancelAll] = "cancel",
        [InputEventKind.Focus] = "focus",
        [InputEventKind.Key] = "key",
        [InputEventKind.GamepadConnected] = "pad",
        [InputEventKind.GamepadButton] = "padbtn",
        [InputEventKind.GamepadAxis] = "axis",
    };

    static readonly Dictionary<string, InputEventKind> s_kinds = Names.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>Writes the event as a compact JSON array: its name, then its values.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        w.WriteStringValue(Names[Kind]);
        switch (Kind)
        {
            case InputEventKind.ScreenSize: w.WriteNumberValue((int)X); w.WriteNumberValue((int)Y); break;
            case InputEventKind.Pointer: Num(w, X); Num(w, Y); w.WriteNumberValue(Down ? 1 : 0); break;
            case InputEventKind.PointerPosition: Num(w, X); Num(w, Y); break;
            case InputEventKind.MouseButton: w.WriteNumberValue(I); w.WriteNumberValue(Down ? 1 : 0); break;
            case InputEventKind.Scroll: Num(w, X); break;
            case InputEventKind.Touches:
                foreach (var p in Points ?? [])
                {
                    w.WriteNumberValue(p.Id); Num(w, p.Position.X); Num(w, p.Position.Y); w.WriteNumberValue(p.Down ? 1 : 0);
                }
                break;
            case InputEventKind.CancelAll: break;
            case InputEventKind.Focus: w.WriteNumberValue(Down ? 1 : 0); break;
            // Keys, pad buttons and sticks by name, so a recording outlives a reordering of the lists.
            case InputEventKind.Key: w.WriteStringValue(((Key)I).ToString()); w.WriteNumberValue(Down ? 1 : 0); break;
            case InputEventKind.GamepadConnected: w.WriteNumberValue(Down ? 1 : 0); w.WriteStringValue(Text ?? ""); break;
            case InputEventKind.GamepadButton: w.WriteStringValue(((GamepadButton)I).ToString()); w.WriteNumberValue(Down ? 1 : 0); break;
            case InputEventKind.GamepadAxis: w.WriteStringValue(((GamepadAxis)I).ToString()); Num(w, X); break;
        }
        w.WriteEndArray();
    }

    // A value that is not a number cannot be written as JSON; the feed treats it as nothing there.
    static void Num(Utf8JsonWriter w, float v) => w.WriteNumberValue(float.IsFinite(v) ? v : 0f);

    /// <summary>Reads an event written by <see cref="WriteJson"/>; throws <see cref="FormatException"/> naming what is wrong.</summary>
    /// <summary>The largest window side a recording may give (far above any screen).</summary>
    public const int MaxScreenSide = 1 << 16;

    public static InputEvent Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0 || e[0].ValueKind != JsonValueKind.String)
            throw new FormatException($"an input event must be an array that starts with its name, not {e.GetRawText()}");
        var name = e[0].GetString()!;
        if (!s_kinds.TryGetValue(name, out var kind)) throw new FormatException($"unknown input event \"{name}\"");
        int n = e.GetArrayLength() - 1;
        float F(int i) => i <= n && e[i].ValueKind == JsonValueKind.Number && e[i].TryGetSingle(out var v) && float.IsFinite(v) ? v : throw new FormatException($"input event \"{name}\" needs a number at place {i}, got {(i <= n ? e[i].GetRawText() : "nothing")}");
        int N(int i) => i <= n && e[i].ValueKind == JsonValueKind.Number && e[i].TryGetInt32(out var v) ? v : throw new FormatException($"input event \"{name}\" needs a whole number at place {i}, got {(i <= n ? e[i].GetRawText() : "nothing")}");
        bool B(int i) => N(i) != 0;
        string S(int i) => i <= n && e[i].ValueKind == JsonValueKind.String ? e[i].GetString()! : throw new FormatException($"input event \"{name}\" needs a name at place {i}, got {(i <= n ? e[i].GetRawText() : "nothing")}");
        int Named<T>(int i) where T : struct, Enum => Enum.TryParse<T>(S(i), false, out var v) && Enum.IsDefined(v)
            ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)
            : throw new FormatException($"input event \"{name}\": \"{S(i)}\" is not a {typeof(T).Name}");
        return kind switch
        {
            InputEventKind.ScreenSize => N(1) is > 0 and <= MaxScreenSide && N(2) is > 0 and <= MaxScreenSide
                ? new InputEvent(kind, N(1), N(2))
                : throw new FormatException($"input event \"{name}\" needs a width and a height from 1 to {MaxScreenSide}, got {e[1].GetRawText()} x {e[2].GetRawText()}"),
            InputEventKind.Pointer => new InputEvent(kind, F(1), F(2), Down: B(3)),
            InputEventKind.PointerPosition => new InputEvent(kind, F(1), F(2)),
            InputEventKind.MouseButton => new InputEvent(kind, I: N(1), Down: B(2)),
            InputEventKind.Scroll => new InputEvent(kind, F(1)),
            InputEventKind.Touches => n % 4 == 0
                ? new InputEvent(kind, Points: Enumerable.Range(0, n / 4).Select(k => new TouchPoint(N(1 + k * 4), new Vector2(F(2 + k * 4), F(3 + k * 4)), B(4 + k * 4))).ToArray())
                : throw new FormatException($"input event \"touch\" needs four numbers per finger, got {n}"),
            InputEventKind.CancelAll => new InputEvent(kind),
            InputEventKind.Focus => new InputEvent(kind, Down: B(1)),
            InputEventKind.Key => new InputEvent(kind, I: Named<Key>(1), Down: B(2)),
            InputEventKind.GamepadConnected => new InputEvent(kind, Down: B(1), Text: S(2)),
            InputEventKind.GamepadButton => new InputEvent(kind, I: Named<GamepadButton>(1), Down: B(2)),
            InputEventKind.GamepadAxis => new InputEvent(kind, F(2), I: Named<GamepadAxis>(1)),
            _ => throw new FormatException($"unknown input event \"{name}\""),
        };
    }

    public override string ToString()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) WriteJson(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>One touch-screen point as fed.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, bool Down);

/// <summary>Sees every call of an input feed (a recorder).</summary>
public interface IInputListener
{
    void Fed(in InputEvent e);
    /// <summary>The fed state becomes frame <paramref name="frame"/>'s input.</summary>
    void FrameBegins(int frame);
}
