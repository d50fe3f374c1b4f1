namespace Varnhold.Soldier;

/// <summary>
/// Numbers for animation parameter names, so that the soldiers keep one identifier per
/// parameter as an int and the animator is still addressed by name. The same name always gets
/// the same number within a run.
/// </summary>
internal static class AnimatorParameterIds
{
    private static readonly Dictionary<string, int> Ids = new();
    private static readonly List<string> Names = new();
    private static readonly object Gate = new();

    /// <summary>The identifier of <paramref name="name"/>, made on first use.</summary>
    public static int Id(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The name an identifier stands for.</summary>
    public static string Name(int id)
    {
        lock (Gate) return Names[id];
    }
}
