namespace Varnhold.Generator;

/// <summary>How hard a generated level is, measured: the share of ten human-like runs it lets win.</summary>
public enum GeneratorDifficulty
{
    Easy,
    Normal,
    Hard,
}
