namespace Vellowmere.Tests.Support;

/// <summary>A fact that Windows lists as skipped, with the reason, rather than as passed untried.</summary>
public sealed class UnixOnlyFactAttribute : FactAttribute
{
    public UnixOnlyFactAttribute(string reason)
    {
        if (OperatingSystem.IsWindows()) Skip = reason;
    }
}

/// <summary>A theory that Windows lists as skipped, with the reason, rather than as passed untried.</summary>
public sealed class UnixOnlyTheoryAttribute : TheoryAttribute
{
    public UnixOnlyTheoryAttribute(string reason)
    {
        if (OperatingSystem.IsWindows()) Skip = reason;
    }
}
