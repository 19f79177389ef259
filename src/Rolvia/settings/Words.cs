using System.Globalization;

namespace Kelnort.Rolvia;

/// <summary>
/// A text the player can read, in both interface languages. Screens keep their texts as static
/// fields of this type, so a test can find every one and check that both languages are there and
/// that the shipped fonts draw them. Placeholders ({0}) follow string.Format.
/// </summary>
public readonly record struct Words(string English, string Chinese)
{
    /// <summary>The text in the current interface language.</summary>
    public string Now => In(SwitchLanguage.currentLanguage);

    public string In(SwitchLanguage.language lang) => lang == SwitchLanguage.language.Chinese ? Chinese : English;

    /// <summary>The current language's text with its placeholders filled.</summary>
    public string Format(params object?[] args) => string.Format(CultureInfo.InvariantCulture, Now, args);

    /// <summary>Both languages with their placeholders filled, for a text put together at run time.</summary>
    public Words With(params object?[] args) =>
        new(string.Format(CultureInfo.InvariantCulture, English, args), string.Format(CultureInfo.InvariantCulture, Chinese, args));

    public override string ToString() => Now;

    public static implicit operator string(Words w) => w.Now;

    /// <summary>Each of <paramref name="words"/> in the current language, for a row of buttons.</summary>
    public static string[] Each(IEnumerable<Words> words) => words.Select(w => w.Now).ToArray();
}
