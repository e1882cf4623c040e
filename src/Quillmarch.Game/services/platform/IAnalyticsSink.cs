namespace Quillmarch.Game;

/// <summary>The analytics SDK: an availability check that completes on any thread, and events with their parameters in order.</summary>
public interface IAnalyticsSink
{
    /// <summary>Checks (and repairs where it can) what the platform needs; answers whether it is available.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);
}

/// <summary>One parameter of an analytics event: a text, or (revenue only) a number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number)
{
    public static AnalyticsParameter Of(string name, string text) => new(name, text, 0);
    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);
}
