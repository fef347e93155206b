using System.Diagnostics.CodeAnalysis;

namespace Wreckyard.Engine;

public static class ObjectExtensions
{
    /// <summary>
    /// The "if it still exists" test (as <c>if (x)</c>) that also tells the compiler the object is not null,
    /// so the code after it needs no <c>!</c>.
    /// </summary>
    public static bool Exists<T>([NotNullWhen(true)] this T? o) where T : Object => o is not null && !o.isDestroyed;
}
