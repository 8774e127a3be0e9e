/*
 * Walks a cloned component's fields by reflection and replaces references found in a map from
 * originals to copies. It expects fields that still hold the original's references, as the
 * MemberwiseClone in Component.CloneForTemplate leaves them. The map must be complete beforehand,
 * since a reference missing from it is kept. Field lists are cached per type under a lock.
 */
using System.Collections;
using System.Reflection;

namespace Plumo.Engine;

/// <summary>
/// After a clone, points the copy's references to objects inside the cloned subtree at their copies, as a scene
/// template would. Lists and arrays of such references get their own copies; other members stay shared.
/// </summary>
internal static class CloneFixer
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            // The lookup goes by the value held, so a field declared as an interface or object is
            // remapped too.
            var value = field.GetValue(copy);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
            }
            else if (value is Array array && IsSceneReference(field.FieldType.GetElementType()))
            {
                // The array is still the original's, so it is copied before writing: [child,
                // outsider, null] becomes [child's copy, outsider, null].
                var clone = (Array)array.Clone();
                for (var i = 0; i < clone.Length; i++)
                {
                    if (clone.GetValue(i) is { } item && map.TryGetValue(item, out var m)) clone.SetValue(m, i);
                }
                field.SetValue(copy, clone);
            }
            else if (value is IList list && field.FieldType.IsGenericType &&
                     field.FieldType.GetGenericTypeDefinition() == typeof(List<>) &&
                     IsSceneReference(field.FieldType.GetGenericArguments()[0]))
            {
                // Only fields declared exactly as List<T> get here; one declared as IList<T> keeps
                // sharing its list.
                var clone = (IList)Activator.CreateInstance(field.FieldType)!;
                foreach (var item in list) clone.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(copy, clone);
            }
        }
    }

    /// <summary>
    /// Null arrives when the field's declared type is not an array.
    /// </summary>
    private static bool IsSceneReference(Type? t) =>
        t != null && (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) ||
                      typeof(Transform).IsAssignableFrom(t));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection omits a base class's private fields, so each level is read separately.
            // Stopping at Component leaves its own fields, such as Owner, untouched.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly));
            }
            fields = list.ToArray();
            s_fields[type] = fields;
            return fields;
        }
    }
}
