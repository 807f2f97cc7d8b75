using System.Text;

namespace Hushfire.Backend;

/// <summary>
/// The authorisation code of the desktop's local Google identity: the account name, readable by
/// this backend. It proves nothing beyond what the player typed; a hosted server that must trust
/// Google identities needs a real identity provider.
/// </summary>
public static class LocalGoogleAuthCode
{
    const string Prefix = "lgc1.";
    public const int MaxAccountChars = 64;

    /// <summary>The account name as the identity holds it: trimmed, lower case.</summary>
    public static string? Normalise(string? account)
    {
        var a = account?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(a) || a.Length > MaxAccountChars || a.Any(char.IsControl)) return null;
        return a;
    }

    public static string Make(string account)
    {
        var a = Normalise(account) ?? throw new ArgumentException("not a usable account name", nameof(account));
        return Prefix + Convert.ToBase64String(Encoding.UTF8.GetBytes(a)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static bool TryRead(string? code, out string account)
    {
        account = "";
        if (code is null || !code.StartsWith(Prefix, StringComparison.Ordinal) || code.Length > 200) return false;
        var b64 = code[Prefix.Length..].Replace('-', '+').Replace('_', '/');
        b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
        try
        {
            var a = Normalise(Encoding.UTF8.GetString(Convert.FromBase64String(b64)));
            if (a is null) return false;
            account = a;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
