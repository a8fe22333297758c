namespace CardRunner.Platform;

/// <summary>The analytics service's app object, there once the dependency check has passed.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;
    public string Name { get; }
}
