using Platform.UI;

namespace UI.Windows;

/// <summary>The error window's title and button texts, used only while the localisation service does not exist yet.</summary>
public static class BaseLocals
{
    private static readonly Dictionary<SystemLanguage, (string Title, string Button)> Texts = new()
    {
        [SystemLanguage.Russian] = ("Ошибка", "Продолжить"),
        [SystemLanguage.English] = ("Error", "Continue"),
        [SystemLanguage.Korean] = ("오류", "계속"),
        [SystemLanguage.Japanese] = ("エラー", "続きを読む"),
        [SystemLanguage.Spanish] = ("Error", "Continuar"),
        [SystemLanguage.Portuguese] = ("Erro", "Continuar"),
        [SystemLanguage.Turkish] = ("Hata", "Devam etmek"),
        [SystemLanguage.German] = ("Fehlermeldung", "Weiterhin"),
        [SystemLanguage.French] = ("Erreur", "Continuer"),
        [SystemLanguage.Italian] = ("Errore", "Continuare"),
    };

    /// <summary>The title in the language; English for a language outside the table.</summary>
    public static string ErrorTitle(SystemLanguage language) => Lookup(language).Title;

    /// <summary>The button text in the language; English for a language outside the table.</summary>
    public static string ContinueButton(SystemLanguage language) => Lookup(language).Button;

    private static (string Title, string Button) Lookup(SystemLanguage language) =>
        Texts.TryGetValue(language, out var texts) ? texts : Texts[SystemLanguage.English];
}
