using System.Text;

namespace Game.Services.Social;

/// <summary>The friends' names as the record keeps them: each between single quotes, a quote inside written twice,
/// joined by commas.</summary>
public static class FriendNames
{
    public static string Join(IEnumerable<string> names) =>
        string.Join(",", names.Select(n => "'" + n.Replace("'", "''") + "'"));

    /// <summary>The names back out of the record's text; a text not in that form gives what could be read.</summary>
    public static List<string> Parse(string? text)
    {
        var names = new List<string>();
        if (string.IsNullOrEmpty(text)) return names;
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && (text[i] == ',' || char.IsWhiteSpace(text[i]))) i++;
            if (i >= text.Length || text[i] != '\'') break;
            i++;
            var name = new StringBuilder();
            bool closed = false;
            while (i < text.Length)
            {
                if (text[i] == '\'')
                {
                    if (i + 1 < text.Length && text[i + 1] == '\'')
                    {
                        name.Append('\'');
                        i += 2;
                        continue;
                    }
                    i++;
                    closed = true;
                    break;
                }
                name.Append(text[i++]);
            }
            if (!closed) break;
            names.Add(name.ToString());
        }
        return names;
    }
}
