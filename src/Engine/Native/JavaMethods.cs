/*
 * Binds a by-name call to a method through reflection for JavaObject and JavaProxy, which call
 * Find first and hand its result to Invoke. Find gives none when nothing fits, and the callers
 * turn that into a JavaException using Describe.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Native;

// Finds the public instance method a by-name call reaches: same name, same argument count, arguments assignable.
internal static class JavaMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> Candidates = new();

    public static MethodInfo? Find(Type type, string name, object?[] args)
    {
        // Reflection runs once per type and name; overloads share one cached array, and the first
        // that fits wins.
        var methods = Candidates.GetOrAdd((type, name), static key =>
            key.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == key.Name).ToArray());
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (parameters.Length != args.Length) continue;
            bool fits = true;
            for (int i = 0; i < parameters.Length && fits; i++) fits = Accepts(parameters[i].ParameterType, args[i]);
            if (fits) return method;
        }
        return null;
    }

    public static object? Invoke(MethodInfo method, object target, object?[] args, string what)
    {
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method threw; unwrapping puts the real message in the
            // JavaException and keeps its cause.
            throw new JavaException($"{what} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    public static string Describe(object?[] args) =>
        string.Join(", ", args.Select(a => a == null ? "null" : a.GetType().Name));

    /// <summary>
    /// No numeric widening: an int does not fit a long parameter. Null fits string or int?, not
    /// int.
    /// </summary>
    private static bool Accepts(Type parameter, object? arg) =>
        arg == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(arg);
}
