using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Menagerie.Tests;

/// <summary>
/// Starts the classes marked <c>[Trait("Category", "Slow")]</c> first, so that the longest sweeps run beside the many
/// short classes instead of after them; the rest keep xunit's own order.
/// </summary>
public sealed class SlowFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        return all.Where(IsSlow).Concat(all.Where(c => !IsSlow(c)));
    }

    // One collection per class: its name ends with the class's full name.
    static bool IsSlow(ITestCollection collection)
    {
        const string prefix = "Test collection for ";
        var name = collection.DisplayName;
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var type = typeof(SlowFirst).Assembly.GetType(name[prefix.Length..]);
        return type != null && type.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(TraitAttribute)
            && a.ConstructorArguments is [{ Value: "Category" }, { Value: "Slow" }]);
    }
}
