namespace Plumo.Platform.DebugPanel;

/// <summary>The label the debug panel shows for an option in place of its member name.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public class DebugDisplayNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The step of a number option's buttons.</summary>
[AttributeUsage(AttributeTargets.Property)]
public class DebugIncrementAttribute(double increment) : Attribute
{
    public double Increment { get; } = increment;
}

/// <summary>The range a number option keeps to.</summary>
[AttributeUsage(AttributeTargets.Property)]
public class DebugNumberRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The place of an option within its category: lower first, then the declaration order.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public class DebugSortAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
