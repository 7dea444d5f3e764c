namespace Furrow.Testing.Ordering;

/// <summary>
/// Names, longest first, the test classes (or collection definitions) of a test assembly that
/// <see cref="LongestFirstOrderer"/> starts before all the others.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class RunFirstAttribute(params Type[] classes) : Attribute
{
    public IReadOnlyList<Type> Classes { get; } = classes;
}
