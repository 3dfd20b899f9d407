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

    // Before the content is loaded, every failure is one of reaching the game's servers.
    private static readonly Dictionary<SystemLanguage, string> RequestFailedTexts = new()
    {
        [SystemLanguage.Russian] = "Не удаётся связаться с сервером игры. Проверьте подключение и попробуйте снова.",
        [SystemLanguage.English] = "The game cannot reach its server. Check your connection and try again.",
        [SystemLanguage.Korean] = "게임 서버에 연결할 수 없습니다. 연결을 확인하고 다시 시도하세요.",
        [SystemLanguage.Japanese] = "ゲームサーバーに接続できません。接続を確認して、もう一度お試しください。",
        [SystemLanguage.Spanish] = "El juego no puede conectar con su servidor. Revisa tu conexión e inténtalo de nuevo.",
        [SystemLanguage.Portuguese] = "O jogo não consegue ligar-se ao servidor. Verifique a ligação e tente novamente.",
        [SystemLanguage.Turkish] = "Oyun sunucusuna ulaşılamıyor. Bağlantınızı kontrol edip tekrar deneyin.",
        [SystemLanguage.German] = "Das Spiel erreicht seinen Server nicht. Prüfe die Verbindung und versuche es erneut.",
        [SystemLanguage.French] = "Le jeu ne parvient pas à joindre son serveur. Vérifiez la connexion et réessayez.",
        [SystemLanguage.Italian] = "Il gioco non riesce a raggiungere il server. Controlla la connessione e riprova.",
    };

    private static readonly Dictionary<SystemLanguage, string> LoadFailedTexts = new()
    {
        [SystemLanguage.Russian] = "Не удалось загрузить игру. Попробуйте снова.",
        [SystemLanguage.English] = "The game could not be loaded. Please try again.",
        [SystemLanguage.Korean] = "게임을 불러오지 못했습니다. 다시 시도하세요.",
        [SystemLanguage.Japanese] = "ゲームを読み込めませんでした。もう一度お試しください。",
        [SystemLanguage.Spanish] = "No se pudo cargar el juego. Inténtalo de nuevo.",
        [SystemLanguage.Portuguese] = "Não foi possível carregar o jogo. Tente novamente.",
        [SystemLanguage.Turkish] = "Oyun yüklenemedi. Lütfen tekrar deneyin.",
        [SystemLanguage.German] = "Das Spiel konnte nicht geladen werden. Bitte versuche es erneut.",
        [SystemLanguage.French] = "Le jeu n'a pas pu être chargé. Veuillez réessayer.",
        [SystemLanguage.Italian] = "Non è stato possibile caricare il gioco. Riprova.",
    };

    /// <summary>A server that cannot be reached before the content is loaded, in the language; English outside the table.</summary>
    public static string RequestFailed(SystemLanguage language) => Lookup(RequestFailedTexts, language);

    /// <summary>Any other failure before the content is loaded, in the language; English outside the table.</summary>
    public static string LoadFailed(SystemLanguage language) => Lookup(LoadFailedTexts, language);

    private static string Lookup(Dictionary<SystemLanguage, string> texts, SystemLanguage language) =>
        texts.TryGetValue(language, out var text) ? text : texts[SystemLanguage.English];

    /// <summary>The title in the language; English for a language outside the table.</summary>
    public static string ErrorTitle(SystemLanguage language) => Lookup(language).Title;

    /// <summary>The button text in the language; English for a language outside the table.</summary>
    public static string ContinueButton(SystemLanguage language) => Lookup(language).Button;

    private static (string Title, string Button) Lookup(SystemLanguage language) =>
        Texts.TryGetValue(language, out var texts) ? texts : Texts[SystemLanguage.English];
}
