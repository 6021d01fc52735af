/*
 * Turns a type and method name into a delegate for calls by name, and caches the outcome, misses
 * included, so later lookups skip the reflection search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovlabrin.Platform.Engine;

/// <summary>Finds parameterless instance methods by name once per type, for calls by name.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // DeclaredOnly sees one level at a time, so climbing the base types also finds private
        // methods declared there.
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return target => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        return null;
    });
}
