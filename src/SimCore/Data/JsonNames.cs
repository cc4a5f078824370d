namespace SimCore.Data;

/// <summary>The data files' spelling of field and enumeration names.</summary>
internal static class JsonNames
{
    /// <summary>
    /// camelCase: the first letter lower-cased, and a leading run of capitals too, except the capital that begins
    /// the next word (BuildWork → buildWork, Id → id, AIName → aiName). Invariant, so no locale can change an id.
    /// </summary>
    public static string CamelCase(string name)
    {
        if (name.Length == 0 || !char.IsUpper(name[0]))
            return name;

        char[] chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (i == 1 && !char.IsUpper(chars[i]))
                break;
            bool hasNext = i + 1 < chars.Length;
            if (i > 0 && hasNext && !char.IsUpper(chars[i + 1]))
                break;
            chars[i] = char.ToLowerInvariant(chars[i]);
        }

        return new string(chars);
    }
}
