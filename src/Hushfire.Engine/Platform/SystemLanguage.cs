/*
 * Turns a culture name into one of the languages listed here. The SystemLanguage property takes
 * CultureOverride, or the current user-interface culture when that is null, and passes its name on
 * to the string overload of LanguageOf, which does the parsing. Nothing is cached, so a changed
 * override shows at the next read, and Reset clears it.
 */
using System.Globalization;

namespace Hushfire.Engine;

/// <summary>The device's language. Names of the languages the game is translated into match their table columns.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Also the enum's default value, and the answer for an empty name or an unlisted language. The
    /// members below are numbered by position, so inserting one shifts the values after it.
    /// </summary>
    Unknown = 0,
    English,
    Arabic,
    /// <summary>
    /// The result for "zh" when no later part names a known script or region.
    /// </summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    German,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Turkish,
    Vietnamese,
    Afrikaans,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Czech,
    Danish,
    Dutch,
    Estonian,
    Faroese,
    Finnish,
    Greek,
    Hebrew,
    Hindi,
    Hungarian,
    Icelandic,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Romanian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Swedish,
    Thai,
    Ukrainian,
}

public static partial class Device
{
    /// <summary>Replaces the user-interface culture the language is read from; tests set it.</summary>
    public static CultureInfo? CultureOverride { get; set; }

    /// <summary>The device's language, from the user-interface culture.</summary>
    public static SystemLanguage SystemLanguage => LanguageOf(CultureOverride ?? CultureInfo.CurrentUICulture);

    /// <summary>The language of a culture, read from its name ("pt-BR", "zh-Hant-TW"), so it holds without culture data too.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture) => LanguageOf(culture.Name);

    /// <summary>
    /// The name must not be null. "pt_BR.UTF-8" becomes "pt-BR", then "pt" and "BR", and gives
    /// Portuguese; the region counts only for Chinese.
    /// </summary>
    public static SystemLanguage LanguageOf(string cultureName)
    {
        // The suffix has to go before the split: "zh_TW.UTF-8" would otherwise yield the part
        // "TW.UTF", which matches no region.
        int cut = cultureName.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) cultureName = cultureName[..cut]; // "pt_BR.UTF-8"
        var parts = cultureName.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Empty parts are dropped, so "" or "-" leaves none and parts[0] would throw.
        if (parts.Length == 0) return SystemLanguage.Unknown;
        // Invariant casing keeps the match independent of the current culture; Turkish rules would
        // lower "ID" to a dotless i.
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            // The script (Hans, Hant) or else the region tells which writing.
            foreach (var part in parts.Skip(1))
            {
                // The first recognised part wins, so "zh-Hant-CN" is traditional; unknown parts
                // are passed over.
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CHS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                    case "HANT" or "CHT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                }
            }
            return SystemLanguage.Chinese;
        }
        // The whole code must match: "fil" is Unknown, not Finnish. "in" and "iw" are the older
        // codes for Indonesian and Hebrew.
        return language switch
        {
            "en" => SystemLanguage.English,
            "ar" => SystemLanguage.Arabic,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese,
            "af" => SystemLanguage.Afrikaans,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "ro" => SystemLanguage.Romanian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "uk" => SystemLanguage.Ukrainian,
            _ => SystemLanguage.Unknown,
        };
    }
}
