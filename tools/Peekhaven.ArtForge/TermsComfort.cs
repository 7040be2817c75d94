/*
 * Lists the interface texts for signing in, comfort settings, the worded heat reading and the
 * start failure screen, in eleven language columns. Comfort is one flat run of calls: it keeps no
 * state, branches nowhere, and hands the caller's list to T or P with a key and the translations.
 * The arguments are matched to languages by position alone, so two swapped texts still compile and
 * show up under the wrong language. T spells out both Spanish and both Portuguese texts, while P
 * suits a term where one wording of each serves both regions.
 */
namespace Peekhaven.ArtForge;

// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    /// <summary>
    /// Returns nothing, so its outcome is what T and P do with l; the caller owns that list. After
    /// the key, T takes eleven texts and P nine, so moving a term from P to T means writing the
    /// Spanish and the Portuguese text twice, in their own places.
    /// </summary>
    private static void Comfort(List<Term> l)
    {
        // The platform overlay
        T(l, "Light/SignedInAs", "Signed in as {[NAME]}", "Connecté en tant que {[NAME]}", "Angemeldet als {[NAME]}",
            "Sesión iniciada como {[NAME]}", "Sesión iniciada como {[NAME]}", "Conectado como {[NAME]}", "Sessão iniciada como {[NAME]}",
            "Accesso come {[NAME]}", "{[NAME]} でサインイン中", "已登录：{[NAME]}", "已登入：{[NAME]}");
        // The name comes first here and last in SignedInAs, which is why each is a full sentence
        // pattern and not a shared word joined to a name. With NAME as Mia, English gives "Mia
        // (signed in)" and European Portuguese "Mia (com sessão)". Japanese and Chinese use
        // full-width brackets with no space before them.
        T(l, "Light/SignedInProfile", "{[NAME]} (signed in)", "{[NAME]} (connecté)", "{[NAME]} (angemeldet)", "{[NAME]} (conectado)",
            "{[NAME]} (conectado)", "{[NAME]} (conectado)", "{[NAME]} (com sessão)", "{[NAME]} (connesso)", "{[NAME]}（サインイン中）",
            "{[NAME]}（已登录）", "{[NAME]}（已登入）");

        // Comfort and accessibility
        T(l, "Light/Comfort", "Comfort", "Confort", "Komfort", "Comodidad", "Comodidad", "Conforto", "Conforto", "Comfort",
            "快適さ", "舒适", "舒適");
        T(l, "Light/InterfaceScale", "Interface size", "Taille de l'interface", "Größe der Oberfläche", "Tamaño de la interfaz",
            "Tamaño de la interfaz", "Tamanho da interface", "Tamanho da interface", "Dimensione interfaccia", "画面の大きさ",
            "界面大小", "介面大小");
        // P fits because one Spanish and one Portuguese wording serve both regions: the fourth
        // text is Spanish and the fifth Portuguese, so Italian comes sixth here but eighth in a T
        // call.
        P(l, "Light/TextSize", "Text size", "Taille du texte", "Textgröße", "Tamaño del texto", "Tamanho do texto",
            "Dimensione testo", "文字の大きさ", "文字大小", "文字大小");
        // The word for the loupe matches Light/MoveLoupe in each language, for example "Lupe" in
        // German and "lente" in Italian. Change both terms together, or the player meets two names
        // for one tool.
        T(l, "Light/HoldTime", "Loupe hold time", "Durée de la loupe", "Haltezeit der Lupe", "Tiempo de la lupa", "Tiempo de la lupa",
            "Tempo da lupa", "Tempo da lupa", "Tempo della lente", "ルーペの時間", "放大镜停留时间", "放大鏡停留時間");
        T(l, "Light/ReducedMotion", "Reduced motion", "Mouvements réduits", "Weniger Bewegung", "Movimiento reducido",
            "Movimiento reducido", "Movimento reduzido", "Movimento reduzido", "Movimento ridotto", "動きを減らす", "减少动态效果",
            "減少動態效果");
        T(l, "Light/HighVisibility", "High visibility", "Haute visibilité", "Hohe Sichtbarkeit", "Alta visibilidad", "Alta visibilidad",
            "Alta visibilidade", "Alta visibilidade", "Alta visibilità", "見やすい表示", "高可见度", "高可見度");
        // Three size steps in rising order. Several languages word the top step as "very large"
        // ("Très grand", "Sehr groß", "Muy grande") and not as a comparison, so a further step
        // above it would need new wording for this one too.
        P(l, "Light/SizeNormal", "Normal", "Normal", "Normal", "Normal", "Normal", "Normale", "標準", "标准", "標準");
        P(l, "Light/SizeLarge", "Large", "Grand", "Groß", "Grande", "Grande", "Grande", "大", "大", "大");
        P(l, "Light/SizeLarger", "Larger", "Très grand", "Sehr groß", "Muy grande", "Muito grande", "Molto grande", "特大", "特大", "特大");
        // These labels compare with a usual speed, yet the group has no word for that speed
        // itself; the only "Normal" in this method is keyed as a size. Slowest must stay beyond
        // Slower in each language: French goes from "Plus lent" to "Très lent", German from
        // "Langsamer" to "Am langsamsten".
        P(l, "Light/HoldFaster", "Faster", "Plus rapide", "Schneller", "Más rápido", "Mais rápido", "Più veloce", "速く", "更快", "更快");
        P(l, "Light/HoldSlower", "Slower", "Plus lent", "Langsamer", "Más lento", "Mais lento", "Più lento", "ゆっくり", "更慢", "更慢");
        P(l, "Light/HoldSlowest", "Slowest", "Très lent", "Am langsamsten", "Muy lento", "Muito lento", "Lentissimo", "とてもゆっくり",
            "最慢", "最慢");

        // The hot/cold reading in words (high visibility)
        T(l, "Light/TempFreezing", "Freezing", "Glacial", "Eisig", "Helado", "Helado", "Congelando", "Gelado", "Gelido", "とても冷たい", "冰冷", "冰冷");
        P(l, "Light/TempCold", "Cold", "Froid", "Kalt", "Frío", "Frio", "Freddo", "冷たい", "冷", "冷");
        P(l, "Light/TempWarm", "Warm", "Tiède", "Warm", "Templado", "Morno", "Tiepido", "あたたかい", "温", "溫");
        P(l, "Light/TempHot", "Hot", "Chaud", "Heiß", "Caliente", "Quente", "Caldo", "熱い", "热", "熱");
        // The key says Burning but the English text says "Very hot"; look the term up by the key,
        // not by its wording.
        T(l, "Light/TempBurning", "Very hot", "Brûlant", "Sehr heiß", "Ardiendo", "Ardiendo", "Fervendo", "A ferver", "Bollente", "とても熱い", "很热", "很熱");

        // The start failure screen (its English is also in the code, for when the terms cannot be read)
        T(l, "Heavy/StartFailedTitle", "Peekhaven cannot start", "Peekhaven ne peut pas démarrer", "Peekhaven kann nicht starten",
            "Peekhaven no puede iniciarse", "Peekhaven no puede iniciarse", "Peekhaven não consegue iniciar", "O Peekhaven não consegue arrancar",
            "Peekhaven non può avviarsi", "Peekhaven を起動できません", "Peekhaven 无法启动", "Peekhaven 無法啟動");
        // First of three causes: catalogue, managers, profile. T is needed because Brazilian
        // Portuguese says "fases" for levels here and European Portuguese "níveis".
        T(l, "Heavy/StartFailedCatalogue", "The level catalogue could not be read", "Le catalogue des niveaux n'a pas pu être lu",
            "Der Levelkatalog konnte nicht gelesen werden", "No se pudo leer el catálogo de niveles", "No se pudo leer el catálogo de niveles",
            "Não foi possível ler o catálogo de fases", "Não foi possível ler o catálogo de níveis", "Impossibile leggere il catalogo dei livelli",
            "レベル一覧を読み込めませんでした", "无法读取关卡目录", "無法讀取關卡目錄");
        P(l, "Heavy/StartFailedManagers", "The game's managers could not start", "Les services du jeu n'ont pas pu démarrer",
            "Die Dienste des Spiels konnten nicht starten", "No se pudieron iniciar los servicios del juego",
            "Não foi possível iniciar os serviços do jogo", "Impossibile avviare i servizi del gioco", "ゲームの管理機能を開始できませんでした",
            "游戏的管理组件无法启动", "遊戲的管理元件無法啟動");
        P(l, "Heavy/StartFailedProfile", "The player profile could not be created", "Le profil du joueur n'a pas pu être créé",
            "Das Spielerprofil konnte nicht erstellt werden", "No se pudo crear el perfil del jugador", "Não foi possível criar o perfil do jogador",
            "Impossibile creare il profilo del giocatore", "プレイヤープロフィールを作成できませんでした", "无法创建玩家档案", "無法建立玩家檔案");
        // Advice is kept apart from the causes, and nothing in this table ties one to the other;
        // the code that shows the screen makes the pairing. French and European Portuguese use the
        // polite form here, unlike the familiar form of the play texts, so keep a new advice text
        // in line with its neighbours.
        T(l, "Heavy/StartAdviceReinstall", "The game's files are damaged or missing. Reinstall the game, then start it again.",
            "Les fichiers du jeu sont endommagés ou manquants. Réinstallez le jeu, puis relancez-le.",
            "Die Dateien des Spiels sind beschädigt oder fehlen. Installiere das Spiel neu und starte es dann erneut.",
            "Los archivos del juego están dañados o faltan. Vuelve a instalar el juego y ábrelo de nuevo.",
            "Los archivos del juego están dañados o faltan. Vuelve a instalar el juego y ábrelo de nuevo.",
            "Os arquivos do jogo estão danificados ou faltando. Reinstale o jogo e abra-o novamente.",
            "Os ficheiros do jogo estão danificados ou em falta. Reinstale o jogo e volte a abri-lo.",
            "I file del gioco sono danneggiati o mancanti. Reinstalla il gioco, poi avvialo di nuovo.",
            "ゲームのファイルが壊れているか見つかりません。ゲームを再インストールしてから、もう一度起動してください。",
            "游戏文件已损坏或缺失。请重新安装游戏，然后再次启动。", "遊戲檔案已損壞或遺失。請重新安裝遊戲，然後再次啟動。");
        // The milder advice: restart first, and reinstall only if the failure repeats. It blames
        // no files, so it also suits a cause that may pass by itself.
        T(l, "Heavy/StartAdviceAgain", "Start the game again; if this keeps happening, reinstall it.",
            "Relancez le jeu ; si cela se reproduit, réinstallez-le.", "Starte das Spiel erneut; wenn das immer wieder passiert, installiere es neu.",
            "Vuelve a abrir el juego; si sigue ocurriendo, reinstálalo.", "Vuelve a abrir el juego; si sigue ocurriendo, reinstálalo.",
            "Abra o jogo novamente; se isso continuar acontecendo, reinstale-o.", "Volte a abrir o jogo; se isto continuar a acontecer, reinstale-o.",
            "Avvia di nuovo il gioco; se succede ancora, reinstallalo.", "もう一度ゲームを起動してください。繰り返し起こる場合は再インストールしてください。",
            "请再次启动游戏；如果问题反复出现，请重新安装。", "請再次啟動遊戲；如果問題反覆出現，請重新安裝。");
        // PEEKHAVEN_CONFIG_DIR is a literal setting name the player has to type, so it stays
        // untranslated in each column, while {[FOLDER]} is replaced by a path. With FOLDER as
        // /data/cfg, English begins "Make the config folder /data/cfg writable".
        T(l, "Heavy/StartAdviceConfig",
            "Make the config folder {[FOLDER]} writable (or set PEEKHAVEN_CONFIG_DIR to a writable folder), then start the game again.",
            "Rendez le dossier de configuration {[FOLDER]} accessible en écriture (ou indiquez un dossier accessible dans PEEKHAVEN_CONFIG_DIR), puis relancez le jeu.",
            "Mache den Konfigurationsordner {[FOLDER]} beschreibbar (oder setze PEEKHAVEN_CONFIG_DIR auf einen beschreibbaren Ordner) und starte das Spiel erneut.",
            "Permite escribir en la carpeta de configuración {[FOLDER]} (o indica en PEEKHAVEN_CONFIG_DIR una carpeta con permiso de escritura) y vuelve a abrir el juego.",
            "Permite escribir en la carpeta de configuración {[FOLDER]} (o indica en PEEKHAVEN_CONFIG_DIR una carpeta con permiso de escritura) y vuelve a abrir el juego.",
            "Permita a gravação na pasta de configuração {[FOLDER]} (ou defina PEEKHAVEN_CONFIG_DIR como uma pasta gravável) e abra o jogo novamente.",
            "Permita a escrita na pasta de configuração {[FOLDER]} (ou defina PEEKHAVEN_CONFIG_DIR para uma pasta com escrita) e volte a abrir o jogo.",
            "Rendi scrivibile la cartella di configurazione {[FOLDER]} (o imposta PEEKHAVEN_CONFIG_DIR su una cartella scrivibile), poi avvia di nuovo il gioco.",
            "設定フォルダー {[FOLDER]} を書き込み可能にして（または PEEKHAVEN_CONFIG_DIR に書き込めるフォルダーを指定して）、もう一度ゲームを起動してください。",
            "请让配置文件夹 {[FOLDER]} 可写（或将 PEEKHAVEN_CONFIG_DIR 设为可写的文件夹），然后再次启动游戏。",
            "請讓設定資料夾 {[FOLDER]} 可寫入（或將 PEEKHAVEN_CONFIG_DIR 設為可寫入的資料夾），然後再次啟動遊戲。");
        // Keyed under Light, unlike the failure titles, causes and advice under Heavy, so a lookup
        // with the Heavy prefix would be a different key.
        T(l, "Light/StartFailedFile", "File: {[FILE]}", "Fichier : {[FILE]}", "Datei: {[FILE]}", "Archivo: {[FILE]}", "Archivo: {[FILE]}",
            "Arquivo: {[FILE]}", "Ficheiro: {[FILE]}", "File: {[FILE]}", "ファイル：{[FILE]}", "文件：{[FILE]}", "檔案：{[FILE]}");
    }
}
