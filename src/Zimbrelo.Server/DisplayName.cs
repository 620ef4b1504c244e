using System.Text;

namespace Zimbrelo.Server;

/// <summary>
/// The checks on a name a player picks for the boards: 1 to 20 letters, digits, single spaces and "-_.",
/// nothing that markup or a terminal could take as code. Everything the server sends is JSON, which escapes
/// what is left; the game draws names as plain text.
/// </summary>
public static class DisplayName
{
    public const int MaxLength = 20;

    /// <summary>The name as stored (trimmed, composed), or null with the reason in <paramref name="error"/>.</summary>
    public static string? Check(string? raw, out string error)
    {
        error = "";
        if (raw is null)
        {
            error = "a name is required";
            return null;
        }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException)
        {
            error = "the name is not valid text";
            return null;
        }
        if (name.Length == 0)
        {
            error = "the name is empty";
            return null;
        }
        var letters = new System.Globalization.StringInfo(name).LengthInTextElements;
        if (letters > MaxLength)
        {
            error = $"the name is longer than {MaxLength} characters";
            return null;
        }
        var previousSpace = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var ok = Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.';
            if (!ok)
            {
                error = "the name may hold only letters, digits, spaces and - _ .";
                return null;
            }
            if (rune.Value == ' ' && previousSpace)
            {
                error = "the name has two spaces in a row";
                return null;
            }
            previousSpace = rune.Value == ' ';
        }
        return name;
    }
}
