using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plumo.Engine;

/// <summary>What was found when the stored settings file could not be read.</summary>
public sealed record StoredSettingsCorruption(string FilePath, string SetAsidePath, Exception Error);

/// <summary>
/// Small values kept on this device by key: whole numbers, floats and texts, in one JSON file in the persistent data
/// folder ("settings.json"). Changes are kept in memory and written by <see cref="Save"/>, when the program goes to
/// the background and when it quits. The file is replaced atomically and readable by the user only, since session
/// tokens live there. A file that cannot be read is set aside as "settings.json.corrupt" and the program starts with
/// empty settings, reporting it once. Callable from any thread.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    private static readonly object s_gate = new();
    private static Dictionary<string, Entry>? s_values;
    private static string? s_path;
    private static bool s_dirty;
    private static bool s_hooked;
    private static StoredSettingsCorruption? s_unreported;
    private static Action<StoredSettingsCorruption>? s_corrupted;

    /// <summary>
    /// Raised once when the file was found unreadable and set aside. A handler added after that happened is called at
    /// once, so the game can hook its error sink whenever it is ready.
    /// </summary>
    public static event Action<StoredSettingsCorruption>? Corrupted
    {
        add
        {
            StoredSettingsCorruption? pending;
            lock (s_gate)
            {
                s_corrupted += value;
                pending = s_unreported;
                s_unreported = null;
            }
            if (pending != null) value?.Invoke(pending);
        }
        remove
        {
            lock (s_gate) s_corrupted -= value;
        }
    }

    /// <summary>The file the settings are kept in.</summary>
    public static string FilePath
    {
        get
        {
            lock (s_gate) return s_path ?? Path.Combine(AppFolders.PersistentDataPath, FileName);
        }
    }

    /// <summary>The whole number stored under <paramref name="key"/>; the default for a missing key, a float or a text.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;

    /// <summary>The number stored under <paramref name="key"/> (a whole number reads as a float too).</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) ? e.Kind switch
        {
            EntryKind.Float => e.Float,
            EntryKind.Int => e.Int,
            _ => defaultValue,
        } : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>; the default for a missing key or a number.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Kind == EntryKind.Text ? e.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, 0f, null));

    /// <summary>Stores a float; it must be finite, as JSON has no other numbers.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A stored float must be finite.");
        Set(key, new Entry(EntryKind.Float, 0, value, null));
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.Text, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        lock (s_gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate)
        {
            if (Values.Remove(key)) s_dirty = true;
        }
    }

    /// <summary>Removes every key (the developer panel's "clear all").</summary>
    public static void DeleteAll()
    {
        lock (s_gate)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes the settings to the disk now if anything changed.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            if (s_values == null || !s_dirty) return;
            var json = Serialize(s_values);
            var path = FilePath;
            AppFolders.CreatePrivateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, json);
            s_dirty = false;
        }
    }

    /// <summary>
    /// Uses <paramref name="path"/> (null: the default in the persistent data folder) from now on; what was not saved
    /// is saved to the old file first. The new file is read on next use.
    /// </summary>
    public static void Open(string? path)
    {
        lock (s_gate)
        {
            SaveQuietly();
            s_path = path == null ? null : Path.GetFullPath(path);
            s_values = null;
            s_dirty = false;
        }
    }

    /// <summary>Saves what the default file has not seen yet; the next use reads the file in the new folder.</summary>
    internal static void OnFoldersMoving()
    {
        lock (s_gate)
        {
            if (s_path != null) return;
            SaveQuietly();
            s_values = null;
            s_dirty = false;
        }
    }

    /// <summary>Forgets what is in memory without saving; for tests.</summary>
    internal static void Unload()
    {
        lock (s_gate)
        {
            s_values = null;
            s_path = null;
            s_dirty = false;
            s_unreported = null;
        }
    }

    private static bool TryGet(string key, out Entry value)
    {
        lock (s_gate) return Values.TryGetValue(key, out value!);
    }

    private static void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            Values[key] = value;
            s_dirty = true;
        }
    }

    // Callers hold s_gate.
    private static Dictionary<string, Entry> Values => s_values ??= Load();

    private static Dictionary<string, Entry> Load()
    {
        HookSaving();
        var path = FilePath;
        if (!File.Exists(path)) return new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException)
        {
            SetAside(path, e);
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    // Whole numbers are written plainly and floats always with a fraction or an exponent, so each reads back as
    // what it was.
    private static byte[] Serialize(Dictionary<string, Entry> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                switch (e.Kind)
                {
                    case EntryKind.Int: writer.WriteNumberValue(e.Int); break;
                    case EntryKind.Float: writer.WriteRawValue(FloatText(e.Float)); break;
                    default: writer.WriteStringValue(e.Text); break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string FloatText(float f)
    {
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The settings file does not hold a JSON object.");
        }
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            values[p.Name] = v.ValueKind switch
            {
                JsonValueKind.String => new Entry(EntryKind.Text, 0, 0f, v.GetString()),
                JsonValueKind.Number when v.GetRawText().IndexOfAny(['.', 'e', 'E']) < 0 && v.TryGetInt32(out var i) =>
                    new Entry(EntryKind.Int, i, 0f, null),
                JsonValueKind.Number when v.TryGetSingle(out var f) && float.IsFinite(f) => new Entry(EntryKind.Float, 0, f, null),
                _ => throw new InvalidDataException($"The setting '{p.Name}' is neither a number nor a text."),
            };
        }
        return values;
    }

    private static void SetAside(string path, Exception error)
    {
        var aside = path + ".corrupt";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.{n}.corrupt"; // never overwrite an earlier one
        File.Move(path, aside);
        var report = new StoredSettingsCorruption(path, aside, error);
        Log.Error($"Stored settings could not be read ({error.Message}); the file was moved to {aside} and the game starts with empty settings.");
        var handlers = s_corrupted;
        if (handlers != null) handlers(report);
        else s_unreported = report;
    }

    private static void SaveQuietly()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings could not be saved: {e.Message}");
        }
    }

    // "On the engine's own schedule": when the program goes to the background and when it quits.
    private static void HookSaving()
    {
        if (s_hooked) return;
        s_hooked = true;
        Application.PauseChanged += paused =>
        {
            if (paused) SaveQuietly();
        };
        Application.Quitting += SaveQuietly;
    }

    private enum EntryKind { Int, Float, Text }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text);
}
