namespace Varnhold.Platform.Core;

/// <summary>
/// The physics layers by name. The engine names only the few layers of its own; a game names
/// the rest with <see cref="Name"/> before it asks for them. Layer numbers are fixed by whoever
/// names them, so that masks are stable across runs.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public const int Default = 0;
    public const int AllMask = ~0;

    /// <summary>
    /// Gives layer <paramref name="layer"/> its name. Naming a layer again as it is named does
    /// nothing; a number already named otherwise, or a name already on another number, is refused,
    /// since masks made from the old name would silently change meaning.
    /// </summary>
    public static void Name(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer numbers run from 0 to 31");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer] is { } taken)
                throw new ArgumentException("layer " + layer + " is already named \"" + taken + "\", not \"" + name + "\"", nameof(layer));
            int other = NameToLayer(name);
            if (other >= 0) throw new ArgumentException("the name \"" + name + "\" is already layer " + other, nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>Layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer number, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask holding every named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
