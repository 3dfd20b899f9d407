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

    // The saved game is damaged before anything is loaded; {0} is the damaged file's new name, in its own folder.
    private static readonly Dictionary<SystemLanguage, string> SaveDamagedTexts = new()
    {
        [SystemLanguage.Russian] = "Сохранённую игру не удалось прочитать: её файл повреждён. Он отложен в той же папке как «{0}», и поверх него ничего не записано. При следующем запуске начнётся новая игра.",
        [SystemLanguage.English] = "Your saved game could not be read: its file is damaged. It was kept aside in its folder as '{0}' and nothing was written over it. The next start begins a new game.",
        [SystemLanguage.Korean] = "저장된 게임을 읽을 수 없습니다. 파일이 손상되었습니다. 파일은 같은 폴더에 '{0}'(으)로 따로 보관되었고 덮어쓰지 않았습니다. 다음 실행 때 새 게임이 시작됩니다.",
        [SystemLanguage.Japanese] = "保存されたゲームを読み込めません。ファイルが破損しています。ファイルは同じフォルダーに「{0}」として別に保管され、上書きされていません。次回の起動では新しいゲームが始まります。",
        [SystemLanguage.Spanish] = "No se pudo leer tu partida guardada: su archivo está dañado. Se ha apartado en su carpeta como '{0}' y no se ha escrito nada encima. El próximo inicio empezará una partida nueva.",
        [SystemLanguage.Portuguese] = "Não foi possível ler o jogo guardado: o ficheiro está danificado. Foi posto à parte na mesma pasta como '{0}' e nada foi escrito por cima. O próximo arranque começa um jogo novo.",
        [SystemLanguage.Turkish] = "Kayıtlı oyun okunamadı: dosyası bozuk. Dosya aynı klasörde '{0}' olarak ayrı saklandı ve üzerine hiçbir şey yazılmadı. Bir sonraki açılışta yeni bir oyun başlar.",
        [SystemLanguage.German] = "Dein Spielstand konnte nicht gelesen werden: Die Datei ist beschädigt. Sie wurde im selben Ordner als „{0}“ beiseitegelegt, nichts wurde darüber geschrieben. Beim nächsten Start beginnt ein neues Spiel.",
        [SystemLanguage.French] = "La partie enregistrée n'a pas pu être lue : son fichier est endommagé. Il a été mis de côté dans son dossier sous le nom « {0} » et rien n'a été écrit par-dessus. Le prochain lancement commence une nouvelle partie.",
        [SystemLanguage.Italian] = "Non è stato possibile leggere la partita salvata: il file è danneggiato. È stato messo da parte nella stessa cartella come '{0}' e non è stato sovrascritto. Al prossimo avvio inizierà una nuova partita.",
    };

    // A data file the game ships with cannot be read; {0} is its path inside the game's content folder.
    private static readonly Dictionary<SystemLanguage, string> ContentDamagedTexts = new()
    {
        [SystemLanguage.Russian] = "Файлы игры повреждены: не удаётся прочитать «{0}». Переустановите игру, чтобы играть.",
        [SystemLanguage.English] = "The game's files are damaged: '{0}' cannot be read. Reinstall the game to play.",
        [SystemLanguage.Korean] = "게임 파일이 손상되었습니다. '{0}'을(를) 읽을 수 없습니다. 게임을 다시 설치하세요.",
        [SystemLanguage.Japanese] = "ゲームのファイルが破損しています。「{0}」を読み込めません。ゲームを再インストールしてください。",
        [SystemLanguage.Spanish] = "Los archivos del juego están dañados: no se puede leer '{0}'. Reinstala el juego para jugar.",
        [SystemLanguage.Portuguese] = "Os ficheiros do jogo estão danificados: não é possível ler '{0}'. Reinstale o jogo para jogar.",
        [SystemLanguage.Turkish] = "Oyun dosyaları bozuk: '{0}' okunamıyor. Oynamak için oyunu yeniden yükleyin.",
        [SystemLanguage.German] = "Die Dateien des Spiels sind beschädigt: „{0}“ kann nicht gelesen werden. Installiere das Spiel neu, um zu spielen.",
        [SystemLanguage.French] = "Les fichiers du jeu sont endommagés : impossible de lire « {0} ». Réinstallez le jeu pour jouer.",
        [SystemLanguage.Italian] = "I file del gioco sono danneggiati: impossibile leggere '{0}'. Reinstalla il gioco per giocare.",
    };

    private static readonly Dictionary<SystemLanguage, string> AlreadyRunningTexts = new()
    {
        [SystemLanguage.Russian] = "Игра уже запущена. Закройте её другое окно, прежде чем запускать снова.",
        [SystemLanguage.English] = "The game is already running. Close its other window before starting it again.",
        [SystemLanguage.Korean] = "게임이 이미 실행 중입니다. 다시 시작하기 전에 다른 창을 닫으세요.",
        [SystemLanguage.Japanese] = "ゲームはすでに起動しています。もう一度起動する前に、もう一つのウィンドウを閉じてください。",
        [SystemLanguage.Spanish] = "El juego ya está abierto. Cierra su otra ventana antes de volver a iniciarlo.",
        [SystemLanguage.Portuguese] = "O jogo já está aberto. Feche a outra janela antes de o iniciar novamente.",
        [SystemLanguage.Turkish] = "Oyun zaten açık. Yeniden başlatmadan önce diğer penceresini kapatın.",
        [SystemLanguage.German] = "Das Spiel läuft bereits. Schließe sein anderes Fenster, bevor du es erneut startest.",
        [SystemLanguage.French] = "Le jeu est déjà lancé. Fermez son autre fenêtre avant de le relancer.",
        [SystemLanguage.Italian] = "Il gioco è già avviato. Chiudi l'altra finestra prima di avviarlo di nuovo.",
    };

    private static readonly Dictionary<SystemLanguage, string> CloseTexts = new()
    {
        [SystemLanguage.Russian] = "Закрыть",
        [SystemLanguage.English] = "Close",
        [SystemLanguage.Korean] = "닫기",
        [SystemLanguage.Japanese] = "閉じる",
        [SystemLanguage.Spanish] = "Cerrar",
        [SystemLanguage.Portuguese] = "Fechar",
        [SystemLanguage.Turkish] = "Kapat",
        [SystemLanguage.German] = "Schließen",
        [SystemLanguage.French] = "Fermer",
        [SystemLanguage.Italian] = "Chiudi",
    };

    /// <summary>
    /// Every character of these texts in the language: the window's fonts load them before any content says which it
    /// needs (only the language's own, so no other script's font is loaded for nothing).
    /// </summary>
    public static IEnumerable<int> Codepoints(SystemLanguage language) =>
        new[] { ErrorTitle(language), ContinueButton(language) }
            .Concat(new[] { RequestFailedTexts, LoadFailedTexts, SaveDamagedTexts, ContentDamagedTexts, AlreadyRunningTexts, CloseTexts }.Select(texts => Lookup(texts, language)))
            .SelectMany(text => text).Distinct().Select(c => (int)c);

    /// <summary>The saved game is damaged and was kept aside under the name <paramref name="asideName"/>, in the language.</summary>
    public static string SaveDamaged(SystemLanguage language, string asideName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Lookup(SaveDamagedTexts, language), asideName);

    /// <summary>The game's own file <paramref name="name"/> cannot be read, in the language.</summary>
    public static string ContentDamaged(SystemLanguage language, string name) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Lookup(ContentDamagedTexts, language), name);

    /// <summary>Another copy of the game holds its data folder, in the language.</summary>
    public static string AlreadyRunning(SystemLanguage language) => Lookup(AlreadyRunningTexts, language);

    /// <summary>The button of an error after which the game can only close, in the language.</summary>
    public static string CloseButton(SystemLanguage language) => Lookup(CloseTexts, language);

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
