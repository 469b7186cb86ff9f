namespace Slingway.Engine.Resources;

/// <summary>Why a content file could not be used: the file, the line (1-based; 0 when no line applies) and the cause.</summary>
public sealed record ContentProblem(string File, int Line, string Cause)
{
    public override string ToString() => Line > 0 ? $"{File}, line {Line}: {Cause}" : $"{File}: {Cause}";
}
