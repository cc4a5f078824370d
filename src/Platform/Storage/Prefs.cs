using Platform.Core;

namespace Platform.Storage;

/// <summary>The key-value store of integers and strings (player settings and the like), saved at once on every change.</summary>
public static class Prefs
{
    /// <summary>The stored integer, or <paramref name="fallback"/> when the key holds none.</summary>
    public static int GetInt(string key, int fallback = 0) => Engine.Require().Prefs.GetInt(key, fallback);

    /// <summary>Stores an integer (replacing a string under the same key) and saves.</summary>
    public static void SetInt(string key, int value) => Engine.Require().Prefs.SetInt(key, value);

    /// <summary>The stored string, or <paramref name="fallback"/> when the key holds none.</summary>
    public static string GetString(string key, string fallback = "") => Engine.Require().Prefs.GetString(key, fallback);

    /// <summary>Stores a string (replacing an integer under the same key) and saves.</summary>
    public static void SetString(string key, string value) => Engine.Require().Prefs.SetString(key, value);

    /// <summary>True when the key holds an integer or a string.</summary>
    public static bool HasKey(string key) => Engine.Require().Prefs.HasKey(key);

    /// <summary>Removes the key and saves.</summary>
    public static void DeleteKey(string key) => Engine.Require().Prefs.DeleteKey(key);
}
