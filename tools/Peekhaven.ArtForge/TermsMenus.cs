/*
 * Supplies the texts for the menus, settings, pause and completion screens, play, the store, the
 * leaderboards, naming and time displays. Menus, Play, Store and Services don't call one another
 * and share no fields; each passes the list it is given to T or P, one call per term. A text is
 * tied to its use by its key, so wording can change freely while a key can't without changing the
 * code that asks for it. Names in {[...]} are slots for values and must be spelled alike in each
 * translation of a term, though they may move within the sentence.
 */
namespace Peekhaven.ArtForge;

// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    /// <summary>
    /// The largest group, ordered by screen: home, settings, profile, pause, desktop, completion.
    /// The order only helps the reader, but within a call position decides the language. Some terms
    /// are used by more than one screen, so check a key's other uses before fitting its text to one
    /// place.
    /// </summary>
    private static void Menus(List<Term> l)
    {
        // Home menu
        P(l, "Light/Play", "Play", "Jouer", "Spielen", "Jugar", "Jogar", "Gioca", "プレイ", "开始游戏", "開始遊戲");
        P(l, "Light/Levels", "Levels", "Niveaux", "Level", "Niveles", "Níveis", "Livelli", "レベル", "关卡", "關卡");
        // Shows why T exists: Spain says "Ajustes" and the Americas "Configuración", Brazil
        // "Configurações" and Portugal "Definições". With P, one region of each pair would get the
        // other's word.
        T(l, "Light/Settings", "Settings", "Réglages", "Einstellungen", "Ajustes", "Configuración", "Configurações", "Definições",
            "Impostazioni", "設定", "设置", "設定");
        P(l, "Light/Zen", "Zen", "Zen", "Zen", "Zen", "Zen", "Zen", "ゼン", "禅", "禪");
        // Separate from Light/Zen because the full name can't be built by adding a word: French
        // and Spanish put "mode" before Zen, German joins it with a hyphen, and Japanese adds it
        // after.
        P(l, "Light/ZenMode", "Zen Mode", "Mode Zen", "Zen-Modus", "Modo Zen", "Modo Zen", "Modalità Zen", "ゼンモード", "禅模式", "禪模式");
        P(l, "Light/Daily", "Daily", "Du jour", "Täglich", "Diario", "Diário", "Del giorno", "デイリー", "每日", "每日");
        P(l, "Light/Notebooks", "Notebooks", "Carnets", "Notizbücher", "Cuadernos", "Cadernos", "Taccuini", "ノート", "笔记本", "筆記本");
        // The same words return inside Heavy/ConnectionFailed, region by region ("Tablas de
        // posiciones", "Placares"), so rename both together.
        T(l, "Light/Leaderboards", "Leaderboards", "Classements", "Ranglisten", "Clasificaciones", "Tablas de posiciones",
            "Placares", "Classificações", "Classifiche", "ランキング", "排行榜", "排行榜");
        T(l, "Light/FollowUs", "Follow us", "Suis-nous", "Folge uns", "Síguenos", "Síguenos", "Siga a gente", "Segue-nos",
            "Seguici", "フォローしてね", "关注我们", "追蹤我們");
        // Also serves as the hint beside a pad button or mouse gesture, as Light/Pause does, so
        // the text has to stay short and make sense outside a menu.
        P(l, "Light/Back", "Back", "Retour", "Zurück", "Atrás", "Voltar", "Indietro", "戻る", "返回", "返回");
        P(l, "Light/Close", "Close", "Fermer", "Schließen", "Cerrar", "Fechar", "Chiudi", "閉じる", "关闭", "關閉");
        P(l, "Light/Locked", "Locked", "Verrouillé", "Gesperrt", "Bloqueado", "Bloqueado", "Bloccato", "ロック中", "已锁定", "已鎖定");
        // This key contains a space, as do Light/Reset progress, Light/Next level and a few
        // others. It has to be matched as written: "Light/ComingSoon" would be another key.
        T(l, "Light/Coming soon", "Coming soon", "Bientôt", "Demnächst", "Próximamente", "Próximamente", "Em breve", "Em breve",
            "Prossimamente", "近日公開", "即将推出", "即將推出");
        // Says what unlocks a level, but gives no number of characters, so the text stays true if
        // the required count changes.
        T(l, "Heavy/LevelLocked",
            "Find more characters in the previous level to unlock this one.",
            "Trouve plus de personnages dans le niveau précédent pour débloquer celui-ci.",
            "Finde mehr Figuren im vorherigen Level, um dieses freizuschalten.",
            "Encuentra más personajes en el nivel anterior para desbloquear este.",
            "Encuentra más personajes en el nivel anterior para desbloquear este.",
            "Encontre mais personagens no nível anterior para desbloquear este.",
            "Encontra mais personagens no nível anterior para desbloqueares este.",
            "Trova altri personaggi nel livello precedente per sbloccare questo.",
            "前のレベルでもっとキャラクターを見つけると、このレベルが解放されます。",
            "在上一关找到更多角色即可解锁本关。",
            "在上一關找到更多角色即可解鎖本關。");
        // The key speaks of a tutorial, the text of the first level: to the player they are the
        // same thing. The text says "this" and not what is locked, so one term can serve several
        // locked items.
        T(l, "Heavy/FinishTutorialFirst",
            "Finish the first level to open this.",
            "Termine le premier niveau pour ouvrir ceci.",
            "Schließe zuerst das erste Level ab.",
            "Completa el primer nivel para abrir esto.",
            "Completa el primer nivel para abrir esto.",
            "Termine o primeiro nível para abrir isto.",
            "Termina o primeiro nível para abrires isto.",
            "Completa il primo livello per aprire questa sezione.",
            "最初のレベルをクリアすると開きます。",
            "完成第一关后开放。",
            "完成第一關後開放。");
        T(l, "Light/Loading", "Loading…", "Chargement…", "Lädt…", "Cargando…", "Cargando…", "Carregando…", "A carregar…",
            "Caricamento…", "読み込み中…", "加载中…", "載入中…");

        // Settings and languages
        P(l, "Light/Music", "Music", "Musique", "Musik", "Música", "Música", "Musica", "音楽", "音乐", "音樂");
        // German, Japanese and Chinese say "sound effects" here, which sets this term apart from
        // Music. It would read wrongly on a control for the overall level; Light/Volume is the
        // term for that.
        P(l, "Light/Sound", "Sound", "Sons", "Soundeffekte", "Sonido", "Som", "Suoni", "効果音", "音效", "音效");
        T(l, "Light/Haptics", "Haptics", "Vibrations", "Vibration", "Vibración", "Vibración", "Vibração", "Vibração",
            "Vibrazione", "振動", "震动", "震動");
        P(l, "Light/Notifications", "Notifications", "Notifications", "Benachrichtigungen", "Notificaciones", "Notificações",
            "Notifiche", "通知", "通知", "通知");
        T(l, "Light/Language", "Language", "Langue", "Sprache", "Idioma", "Idioma", "Idioma", "Idioma", "Lingua", "言語", "语言", "語言");
        // Japanese and Chinese have the same text here as in Light/Language, since their nouns
        // take no plural. Only the key tells the two terms apart, so nothing should compare them
        // by their text.
        T(l, "Light/Languages", "Languages", "Langues", "Sprachen", "Idiomas", "Idiomas", "Idiomas", "Idiomas", "Lingue",
            "言語", "语言", "語言");
        T(l, "Light/Reset progress", "Reset progress", "Réinitialiser la progression", "Fortschritt zurücksetzen",
            "Restablecer progreso", "Restablecer progreso", "Redefinir progresso", "Repor progresso", "Azzera i progressi",
            "進行状況をリセット", "重置进度", "重設進度");
        // Names what a reset clears: levels, coins, flowers and power-ups. If the reset comes to
        // clear more or less, the list has to change in all eleven texts, because this is the last
        // thing the player reads before an action that can't be undone.
        T(l, "Heavy/ResetProgressConfirm",
            "Reset all progress? Levels, coins, flowers and power-ups start over. This cannot be undone.",
            "Réinitialiser toute la progression ? Niveaux, pièces, fleurs et bonus repartent de zéro. C'est irréversible.",
            "Gesamten Fortschritt zurücksetzen? Level, Münzen, Blumen und Power-ups beginnen von vorn. Das lässt sich nicht rückgängig machen.",
            "¿Restablecer todo el progreso? Niveles, monedas, flores y potenciadores volverán a empezar. No se puede deshacer.",
            "¿Restablecer todo el progreso? Niveles, monedas, flores y potenciadores volverán a empezar. No se puede deshacer.",
            "Redefinir todo o progresso? Níveis, moedas, flores e power-ups recomeçam do zero. Isso não pode ser desfeito.",
            "Repor todo o progresso? Níveis, moedas, flores e power-ups recomeçam do zero. Esta ação não pode ser anulada.",
            "Azzerare tutti i progressi? Livelli, monete, fiori e potenziamenti ripartono da zero. Non si può annullare.",
            "すべての進行状況をリセットしますか？レベル、コイン、お花、パワーアップが最初からになります。元には戻せません。",
            "要重置全部进度吗？关卡、金币、花朵和道具都将从头开始。此操作无法撤销。",
            "要重設全部進度嗎？關卡、金幣、花朵和道具都將從頭開始。此操作無法復原。");
        // Repeats the verb of Light/Reset progress in each column ("Redefinir" for Brazil, "Repor"
        // for Portugal), so the button plainly names the action the question asks about.
        T(l, "Light/Reset", "Reset", "Réinitialiser", "Zurücksetzen", "Restablecer", "Restablecer", "Redefinir", "Repor",
            "Azzera", "リセット", "重置", "重設");
        P(l, "Light/Cancel", "Cancel", "Annuler", "Abbrechen", "Cancelar", "Cancelar", "Annulla", "キャンセル", "取消", "取消");
        P(l, "Light/Yes", "Yes", "Oui", "Ja", "Sí", "Sim", "Sì", "はい", "是", "是");
        P(l, "Light/No", "No", "Non", "Nein", "No", "Não", "No", "いいえ", "否", "否");
        // Not interchangeable with Yes and No, even though Spanish and Italian use the same words
        // for both pairs: French has "Activé" here but "Oui" for yes, and Portuguese "Ligado" but
        // "Sim".
        T(l, "Light/On", "On", "Activé", "An", "Sí", "Sí", "Ligado", "Ligado", "Sì", "オン", "开", "開");
        T(l, "Light/Off", "Off", "Désactivé", "Aus", "No", "No", "Desligado", "Desligado", "No", "オフ", "关", "關");

        // The platform overlay's own buttons
        T(l, "Light/Profile", "Profile", "Profil", "Profil", "Perfil", "Perfil", "Perfil", "Perfil", "Profilo", "プロフィール",
            "个人资料", "個人檔案");
        T(l, "Light/NewProfile", "New profile", "Nouveau profil", "Neues Profil", "Nuevo perfil", "Nuevo perfil", "Novo perfil",
            "Novo perfil", "Nuovo profilo", "新しいプロフィール", "新建资料", "新增檔案");

        // Pause
        P(l, "Light/Pause", "Pause", "Pause", "Pause", "Pausa", "Pausa", "Pausa", "ポーズ", "暂停", "暫停");
        // German "Weiter" and Chinese "继续" are also the texts of Light/Continue, but French splits
        // them into "Reprendre" and "Continuer". Merging the two keys would lose that difference.
        P(l, "Light/Resume", "Resume", "Reprendre", "Weiter", "Reanudar", "Retomar", "Riprendi", "再開", "继续", "繼續");
        T(l, "Light/Quit", "Quit", "Quitter", "Beenden", "Salir", "Salir", "Sair", "Sair", "Esci", "やめる", "退出", "退出");
        T(l, "Light/MoveLoupe", "Move loupe", "Déplacer la loupe", "Lupe verschieben", "Mover lupa", "Mover lupa", "Mover lupa",
            "Mover a lupa", "Sposta la lente", "ルーペを移動", "移动放大镜", "移動放大鏡");
        // Unlike Light/Quit, this text tells the player where they will land, so use it only where
        // the action leads to the menu.
        T(l, "Light/QuitLevel", "Back to menu", "Retour au menu", "Zurück zum Menü", "Volver al menú", "Volver al menú",
            "Voltar ao menu", "Voltar ao menu", "Torna al menu", "メニューに戻る", "返回菜单", "返回選單");

        // Desktop settings: window mode and the player's volume
        T(l, "Light/FullScreen", "Full screen", "Plein écran", "Vollbild", "Pantalla completa", "Pantalla completa", "Tela cheia",
            "Ecrã inteiro", "Schermo intero", "フルスクリーン", "全屏", "全螢幕");
        P(l, "Light/Volume", "Volume", "Volume", "Lautstärke", "Volumen", "Volume", "Volume", "音量", "音量", "音量");

        // Level completion
        P(l, "Light/Continue", "Continue", "Continuer", "Weiter", "Continuar", "Continuar", "Continua", "続ける", "继续", "繼續");
        T(l, "Light/Next level", "Next level", "Niveau suivant", "Nächstes Level", "Siguiente nivel", "Siguiente nivel",
            "Próximo nível", "Nível seguinte", "Livello successivo", "次のレベル", "下一关", "下一關");
        // French puts a space before the exclamation mark and Spanish opens with an inverted one.
        // The punctuation belongs to the translation, so code should not add its own.
        T(l, "Light/Level completed", "Level completed!", "Niveau terminé !", "Level geschafft!", "¡Nivel completado!",
            "¡Nivel completado!", "Nível concluído!", "Nível concluído!", "Livello completato!", "レベルクリア！", "关卡完成！", "關卡完成！");
        T(l, "Light/Level unlocked", "Level unlocked!", "Niveau débloqué !", "Level freigeschaltet!", "¡Nivel desbloqueado!",
            "¡Nivel desbloqueado!", "Nível desbloqueado!", "Nível desbloqueado!", "Livello sbloccato!", "レベル解放！", "关卡已解锁！", "關卡已解鎖！");
        T(l, "Light/WellDone", "Well done!", "Bravo !", "Gut gemacht!", "¡Bien hecho!", "¡Bien hecho!", "Mandou bem!", "Muito bem!",
            "Ben fatto!", "よくできました！", "干得漂亮！", "做得漂亮！");
        // Praise is translated by effect and not word for word: German says "eagle eyes" and
        // European Portuguese "what a lynx's eye". A literal translation would lose the idiom.
        T(l, "Light/SharpEyes", "Sharp eyes!", "Quel coup d'œil !", "Adleraugen!", "¡Qué buen ojo!", "¡Qué buen ojo!",
            "Que olho bom!", "Que olho de lince!", "Che occhio!", "いい目をしてるね！", "好眼力！", "好眼力！");
        T(l, "Light/Amazing", "Amazing!", "Incroyable !", "Großartig!", "¡Increíble!", "¡Increíble!", "Incrível!", "Espetacular!",
            "Fantastico!", "すばらしい！", "太厉害了！", "太厲害了！");
        T(l, "Light/Reward", "Reward", "Récompense", "Belohnung", "Recompensa", "Recompensa", "Recompensa", "Recompensa",
            "Ricompensa", "ごほうび", "奖励", "獎勵");
        // The slot sits inside the sentence because word order differs: with COINS as 25, German
        // gives "Du hast 25 Münzen verdient!", with the verb after the number. Joining a fixed
        // start to a number could not produce that.
        T(l, "Heavy/CoinsEarned", "You earned {[COINS]} coins!", "Tu as gagné {[COINS]} pièces !", "Du hast {[COINS]} Münzen verdient!",
            "¡Has ganado {[COINS]} monedas!", "¡Ganaste {[COINS]} monedas!", "Você ganhou {[COINS]} moedas!",
            "Ganhaste {[COINS]} moedas!", "Hai guadagnato {[COINS]} monete!", "{[COINS]}コインゲット！",
            "你获得了{[COINS]}枚金币！", "你獲得了{[COINS]}枚金幣！");
        // PLACE has to be a bare number, as the ordinal mark is part of the text. With 3, Brazil
        // gets "3º lugar", Portugal "3.º lugar" and Italy "3° posto"; passing "3rd" would break
        // each of them.
        T(l, "Heavy/DailyPlace", "You are number {[PLACE]} today!", "Tu es numéro {[PLACE]} aujourd'hui !",
            "Du bist heute auf Platz {[PLACE]}!", "¡Hoy estás en el puesto {[PLACE]}!", "¡Hoy estás en el lugar {[PLACE]}!",
            "Você está em {[PLACE]}º lugar hoje!", "Hoje estás em {[PLACE]}.º lugar!", "Oggi sei al {[PLACE]}° posto!",
            "今日の順位は{[PLACE]}位！", "你今天排名第{[PLACE]}！", "你今天排名第{[PLACE]}！");
        T(l, "Light/BestTime", "Best time", "Meilleur temps", "Bestzeit", "Mejor tiempo", "Mejor tiempo", "Melhor tempo",
            "Melhor tempo", "Miglior tempo", "ベストタイム", "最佳用时", "最佳用時");
        // A bare label with no slot, like Light/BestTime. The duration itself is a separate text,
        // shaped by the Light/Time... formats in Services.
        T(l, "Light/Time", "Time", "Temps", "Zeit", "Tiempo", "Tiempo", "Tempo", "Tempo", "Tempo", "タイム", "用时", "用時");
    }

    /// <summary>
    /// Terms for the search itself and for the notebook that records it. They are short labels and
    /// calls shown during play, except for the category title, which takes a name from outside this
    /// table.
    /// </summary>
    private static void Play(List<Term> l)
    {
        T(l, "Light/Found", "Found!", "Trouvé !", "Gefunden!", "¡Encontrado!", "¡Encontrado!", "Achou!", "Encontrado!",
            "Trovato!", "見つけた！", "找到了！", "找到了！");
        // The key says Targets but the player reads "characters". The pad hint Light/HintTarget
        // does say "target", so the two are worded separately.
        T(l, "Light/Targets", "Characters to find", "Personnages à trouver", "Gesuchte Figuren", "Personajes por encontrar",
            "Personajes por encontrar", "Personagens para encontrar", "Personagens por encontrar", "Personaggi da trovare",
            "探すキャラクター", "要找的角色", "要找的角色");
        // The singular of Light/Notebooks. In Japanese and Chinese both terms have the same text,
        // but the European languages need the two forms.
        T(l, "Light/Notebook", "Notebook", "Carnet", "Notizbuch", "Cuaderno", "Cuaderno", "Caderno", "Caderno", "Taccuino",
            "ノート", "笔记本", "筆記本");
        // The number's place varies: with NUMBER as 3, English gives "Page 3", Japanese "3ページ",
        // and Chinese wraps it as "第3页". That is why the whole phrase is one term.
        T(l, "Light/Page", "Page {[NUMBER]}", "Page {[NUMBER]}", "Seite {[NUMBER]}", "Página {[NUMBER]}", "Página {[NUMBER]}",
            "Página {[NUMBER]}", "Página {[NUMBER]}", "Pagina {[NUMBER]}", "{[NUMBER]}ページ", "第{[NUMBER]}页", "第{[NUMBER]}頁");
        // Most European texts bring in the word "category" so that "completed" agrees with it and
        // not with the inserted name, whose gender is unknown here. With CATEGORY as X, Spanish
        // gives "¡Categoría completada: X!". English and the Asian languages need no such
        // agreement and use the name alone.
        T(l, "Heavy/CategoryCompletedTitle", "{[CATEGORY]} completed!", "Catégorie {[CATEGORY]} terminée !",
            "Kategorie „{[CATEGORY]}“ vollständig!", "¡Categoría completada: {[CATEGORY]}!", "¡Categoría completada: {[CATEGORY]}!",
            "Categoria completa: {[CATEGORY]}!", "Categoria completa: {[CATEGORY]}!", "Categoria completata: {[CATEGORY]}!", "{[CATEGORY]}コンプリート！", "{[CATEGORY]}已完成！",
            "{[CATEGORY]}已完成！");
        T(l, "Light/Photo", "Photo", "Photo", "Foto", "Foto", "Foto", "Foto", "Fotografia", "Foto", "写真", "照片", "照片");
        T(l, "Light/Share", "Share", "Partager", "Teilen", "Compartir", "Compartir", "Compartilhar", "Partilhar", "Condividi",
            "シェア", "分享", "分享");
    }

    /// <summary>
    /// Store labels, the two currencies, and the power-ups. Each power-up has a pair of terms: a
    /// name under Light/PowerUp... and a description under Heavy/PowerUp...Info. A new power-up
    /// needs both, with the same middle part in the key.
    /// </summary>
    private static void Store(List<Term> l)
    {
        P(l, "Light/Store", "Store", "Boutique", "Laden", "Tienda", "Loja", "Negozio", "ショップ", "商店", "商店");
        // Button verbs are infinitives in French, German, Spanish and Portuguese, but Italian
        // addresses the player: "Compra", "Raccogli". Keep a new button to the same pattern.
        P(l, "Light/Buy", "Buy", "Acheter", "Kaufen", "Comprar", "Comprar", "Compra", "買う", "购买", "購買");
        P(l, "Light/Collect", "Collect", "Récupérer", "Einsammeln", "Recoger", "Pegar", "Raccogli", "受け取る", "领取", "領取");
        // Names flowers outright, so it suits only a price in flowers; a lack of coins would need
        // a term of its own.
        T(l, "Heavy/Not enough flowers", "Not enough flowers", "Pas assez de fleurs", "Nicht genug Blumen", "No tienes flores suficientes",
            "No tienes suficientes flores", "Flores insuficientes", "Não tens flores suficientes", "Fiori insufficienti",
            "お花が足りません", "花朵不足", "花朵不足");
        P(l, "Light/Flowers", "Flowers", "Fleurs", "Blumen", "Flores", "Flores", "Fiori", "お花", "花朵", "花朵");
        P(l, "Light/Coins", "Coins", "Pièces", "Münzen", "Monedas", "Moedas", "Monete", "コイン", "金币", "金幣");
        T(l, "Light/PowerUps", "Power-ups", "Bonus", "Power-ups", "Potenciadores", "Potenciadores", "Power-ups", "Power-ups",
            "Potenziamenti", "パワーアップ", "道具", "道具");
        // Identical in each language, yet still written out nine times because P expects a text
        // per column. The sign is a multiplication sign, not the letter x: a Count of 3 gives
        // "×3". Light/Owned uses the same slot name for the worded form.
        P(l, "Light/PowerUpCount", "×{[Count]}", "×{[Count]}", "×{[Count]}", "×{[Count]}", "×{[Count]}", "×{[Count]}",
            "×{[Count]}", "×{[Count]}", "×{[Count]}");
        T(l, "Light/PowerUpArrow", "Arrow", "Flèche", "Pfeil", "Flecha", "Flecha", "Seta", "Seta", "Freccia", "矢印", "箭头", "箭頭");
        T(l, "Heavy/PowerUpArrowInfo", "Points the way to the character you are looking for.",
            "Montre le chemin vers le personnage que tu cherches.", "Zeigt dir den Weg zur gesuchten Figur.",
            "Señala el camino hacia el personaje que buscas.", "Señala el camino hacia el personaje que buscas.",
            "Aponta o caminho até o personagem que você procura.", "Aponta o caminho até à personagem que procuras.",
            "Indica la strada verso il personaggio che cerchi.", "探しているキャラクターの方向を指します。",
            "为你指出所找角色的方向。", "為你指出所找角色的方向。");
        // This is the name of the children's guessing game, not a plain pair of adjectives.
        // Italian therefore says "water and fire", and Spanish puts cold first.
        T(l, "Light/PowerUpHotCold", "Hot & Cold", "Chaud ou froid", "Heiß & Kalt", "Frío o caliente", "Frío o caliente",
            "Quente ou frio", "Quente ou frio", "Acqua e fuoco", "ホット＆コールド", "冷热感应", "冷熱感應");
        // States the direction of the scale: closer is warmer. The worded readings from
        // Light/TempFreezing to Light/TempBurning follow the same direction, so reversing one
        // without the other would mislead the player.
        T(l, "Heavy/PowerUpHotColdInfo", "A thermometer that warms up as you get closer.",
            "Un thermomètre qui se réchauffe quand tu t'approches.", "Ein Thermometer, das wärmer wird, je näher du kommst.",
            "Un termómetro que se calienta cuanto más te acercas.", "Un termómetro que se calienta cuanto más te acercas.",
            "Um termômetro que esquenta quando você chega perto.", "Um termómetro que aquece quando te aproximas.",
            "Un termometro che si scalda man mano che ti avvicini.", "近づくほど温かくなる温度計。", "越接近越热的温度计。", "越接近越熱的溫度計。");
        T(l, "Light/PowerUpCoinMultiplier", "Coin Multiplier", "Multiplicateur de pièces", "Münzmultiplikator",
            "Multiplicador de monedas", "Multiplicador de monedas", "Multiplicador de moedas", "Multiplicador de moedas",
            "Moltiplicatore di monete", "コインブースト", "金币加倍", "金幣加倍");
        // Gives neither the factor nor the duration, so tuning those values leaves the text true.
        T(l, "Heavy/PowerUpCoinMultiplierInfo", "Earn extra coins for every find for a while.",
            "Gagne plus de pièces à chaque trouvaille pendant un moment.", "Eine Weile lang gibt es für jeden Fund extra Münzen.",
            "Durante un rato, ganas monedas extra con cada hallazgo.", "Durante un rato, ganas monedas extra con cada hallazgo.",
            "Ganhe moedas extras a cada achado por um tempo.", "Ganha moedas extra a cada descoberta durante algum tempo.",
            "Per un po' guadagni monete extra a ogni scoperta.", "しばらくの間、見つけるたびにコインが多くもらえます。",
            "一段时间内，每次找到都能获得额外金币。", "一段時間內，每次找到都能獲得額外金幣。");
        T(l, "Light/PowerUpQuadrant", "Quadrant", "Quadrant", "Quadrant", "Cuadrante", "Cuadrante", "Quadrante", "Quadrante",
            "Quadrante", "エリア", "区域", "區域");
        // The fraction is part of the text: one quarter of four holds the character, so three are
        // covered. Dividing the map differently would make all eleven texts false. Portuguese
        // needs T because "personagem" is masculine in the Brazilian text and feminine in the
        // European one.
        T(l, "Heavy/PowerUpQuadrantInfo", "Covers the three quarters of the map where the character is not.",
            "Couvre les trois quarts de la carte où le personnage n'est pas.", "Deckt die drei Viertel der Karte ab, in denen die Figur nicht ist.",
            "Tapa las tres cuartas partes del mapa donde no está el personaje.", "Tapa las tres cuartas partes del mapa donde no está el personaje.",
            "Cobre os três quartos do mapa onde o personagem não está.", "Tapa os três quartos do mapa onde a personagem não está.",
            "Copre i tre quarti della mappa in cui il personaggio non c'è.", "キャラクターがいない4分の3のエリアを隠します。",
            "遮住地图上角色不在的四分之三区域。", "遮住地圖上角色不在的四分之三區域。");
        T(l, "Light/Owned", "Owned: {[Count]}", "Possédés : {[Count]}", "Im Besitz: {[Count]}", "Tienes: {[Count]}",
            "Tienes: {[Count]}", "Você tem: {[Count]}", "Tens: {[Count]}", "Posseduti: {[Count]}", "所持数：{[Count]}",
            "拥有：{[Count]}", "擁有：{[Count]}");
        // The plus sign is in the text, so X has to come without one: 5 gives "+5 flowers!", and
        // "+5" would show two signs. Japanese and Chinese put the noun before the sign.
        T(l, "Heavy/FlowersEarned", "+{[X]} flowers!", "+{[X]} fleurs !", "+{[X]} Blumen!", "¡+{[X]} flores!", "¡+{[X]} flores!",
            "+{[X]} flores!", "+{[X]} flores!", "+{[X]} fiori!", "お花+{[X]}！", "花朵+{[X]}！", "花朵+{[X]}！");
    }

    /// <summary>
    /// Groups the leaderboards, the choice of a player name, the rating request and the time
    /// formats. Waiting texts have a matching failure text: Connecting with ConnectionFailed,
    /// GeneratingName with NameFailed.
    /// </summary>
    private static void Services(List<Term> l)
    {
        T(l, "Light/TopResults", "Top results", "Meilleurs scores", "Bestenliste", "Mejores resultados", "Mejores resultados",
            "Melhores resultados", "Melhores resultados", "Migliori risultati", "上位ランキング", "最佳成绩", "最佳成績");
        T(l, "Light/YourResults", "Your results", "Tes résultats", "Deine Ergebnisse", "Tus resultados", "Tus resultados",
            "Seus resultados", "Os teus resultados", "I tuoi risultati", "あなたの順位", "你的成绩", "你的成績");
        T(l, "Light/Connecting", "Connecting…", "Connexion…", "Verbinde…", "Conectando…", "Conectando…", "Conectando…",
            "A ligar…", "Connessione…", "接続中…", "连接中…", "連線中…");
        // Tells the player to check the connection and retry, which goes with Light/Retry;
        // Light/PlayOffline words the other way on. It names the leaderboards, so it doesn't suit
        // a failure of another service.
        T(l, "Heavy/ConnectionFailed", "Could not reach the leaderboards. Check your connection and try again.",
            "Impossible d'accéder aux classements. Vérifie ta connexion et réessaie.",
            "Die Ranglisten sind nicht erreichbar. Prüfe deine Verbindung und versuch es noch einmal.",
            "No se ha podido conectar con las clasificaciones. Comprueba tu conexión y vuelve a intentarlo.",
            "No se pudo conectar con las tablas de posiciones. Revisa tu conexión e inténtalo de nuevo.",
            "Não foi possível acessar os placares. Verifique sua conexão e tente de novo.",
            "Não foi possível aceder às classificações. Verifica a tua ligação e tenta outra vez.",
            "Impossibile raggiungere le classifiche. Controlla la connessione e riprova.",
            "ランキングに接続できませんでした。通信環境を確認して、もう一度お試しください。",
            "无法连接排行榜。请检查网络后重试。",
            "無法連線排行榜。請檢查網路後再試一次。");
        T(l, "Light/Retry", "Try again", "Réessayer", "Nochmal versuchen", "Reintentar", "Reintentar", "Tentar de novo",
            "Tentar outra vez", "Riprova", "再試行", "重试", "重試");
        T(l, "Light/PlayOffline", "Play offline", "Jouer hors ligne", "Offline spielen", "Jugar sin conexión", "Jugar sin conexión",
            "Jogar offline", "Jogar offline", "Gioca offline", "オフラインでプレイ", "离线游戏", "離線遊玩");
        // The wording has the game propose a name instead of asking the player to type one.
        // Light/NewName then offers a different one and Light/Confirm accepts it, so these texts
        // would not fit a free text field.
        T(l, "Light/GeneratingName", "Picking a name for you…", "On te trouve un nom…", "Wir suchen einen Namen für dich…",
            "Buscándote un nombre…", "Buscándote un nombre…", "Escolhendo um nome para você…", "A escolher um nome para ti…",
            "Ti stiamo scegliendo un nome…", "名前を考えています…", "正在为你取名…", "正在為你取名…");
        T(l, "Light/YourName", "Your name", "Ton nom", "Dein Name", "Tu nombre", "Tu nombre", "Seu nome", "O teu nome",
            "Il tuo nome", "あなたの名前", "你的名字", "你的名字");
        T(l, "Light/NewName", "Another name", "Un autre nom", "Anderer Name", "Otro nombre", "Otro nombre", "Outro nome",
            "Outro nome", "Un altro nome", "別の名前", "换一个", "換一個");
        T(l, "Light/Confirm", "Confirm", "Confirmer", "Bestätigen", "Confirmar", "Confirmar", "Confirmar", "Confirmar",
            "Conferma", "決定", "确认", "確認");
        // Leaves the way open to try later, so a failed name should not read as an end to play.
        // European Portuguese uses the familiar form ("Podes") where Brazil says "Você pode".
        T(l, "Heavy/NameFailed", "We could not pick a name right now. You can try again later.",
            "Impossible de choisir un nom pour l'instant. Tu pourras réessayer plus tard.",
            "Gerade konnte kein Name gefunden werden. Du kannst es später noch einmal versuchen.",
            "Ahora mismo no hemos podido elegir un nombre. Puedes volver a intentarlo más tarde.",
            "Ahora no pudimos elegir un nombre. Puedes intentarlo más tarde.",
            "Não conseguimos escolher um nome agora. Você pode tentar mais tarde.",
            "Não conseguimos escolher um nome agora. Podes tentar mais tarde.",
            "Al momento non riusciamo a scegliere un nome. Puoi riprovare più tardi.",
            "今は名前を決められませんでした。あとでもう一度お試しください。",
            "暂时无法为你取名，请稍后再试。",
            "暫時無法為你取名，請稍後再試。");
        T(l, "Heavy/ReviewPrompt", "Enjoying the game? A rating helps us a lot!",
            "Le jeu te plaît ? Une note nous aide beaucoup !", "Gefällt dir das Spiel? Eine Bewertung hilft uns sehr!",
            "¿Te gusta el juego? ¡Una valoración nos ayuda mucho!", "¿Te gusta el juego? ¡Una calificación nos ayuda mucho!",
            "Está curtindo o jogo? Uma avaliação ajuda muito a gente!", "Estás a gostar do jogo? Uma avaliação ajuda-nos muito!",
            "Ti piace il gioco? Una valutazione ci aiuta tantissimo!", "ゲームを楽しんでいますか？評価していただけるととても励みになります！",
            "喜欢这个游戏吗？给个评分对我们帮助很大！", "喜歡這個遊戲嗎？給個評分對我們幫助很大！");
        // Uses the verb that matches the noun in Heavy/ReviewPrompt for each region: "Valorar"
        // with "valoración" in Spain, "Calificar" with "calificación" in the Americas. Change them
        // as a pair.
        T(l, "Light/Rate", "Rate", "Noter", "Bewerten", "Valorar", "Calificar", "Avaliar", "Avaliar", "Valuta", "評価する", "评分", "評分");
        P(l, "Light/Later", "Later", "Plus tard", "Später", "Más tarde", "Mais tarde", "Più tardi", "あとで", "稍后", "稍後");

        // Time formats: countdowns and durations (numbers are filled in by code, already zero-padded where needed).
        T(l, "Light/TimeHoursMinutes", "{[H]}h {[M]}m", "{[H]} h {[M]} min", "{[H]} Std. {[M]} Min.", "{[H]} h {[M]} min",
            "{[H]} h {[M]} min", "{[H]}h {[M]}min", "{[H]} h {[M]} min", "{[H]} h {[M]} min", "{[H]}時間{[M]}分",
            "{[H]}小时{[M]}分钟", "{[H]}小時{[M]}分鐘");
        // M is the larger unit here but the smaller one in Light/TimeHoursMinutes, so the code
        // pads different slots for the two keys. Given M as 2 and S as 05, English shows "2m 05s"
        // and German "2 Min. 05 Sek.". The text adds no zeros itself.
        T(l, "Light/TimeMinutesSeconds", "{[M]}m {[S]}s", "{[M]} min {[S]} s", "{[M]} Min. {[S]} Sek.", "{[M]} min {[S]} s",
            "{[M]} min {[S]} s", "{[M]}min {[S]}s", "{[M]} min {[S]} s", "{[M]} min {[S]} s", "{[M]}分{[S]}秒",
            "{[M]}分{[S]}秒", "{[M]}分{[S]}秒");
        T(l, "Light/TimeDays", "{[X]} days", "{[X]} jours", "{[X]} Tage", "{[X]} días", "{[X]} días", "{[X]} dias", "{[X]} dias",
            "{[X]} giorni", "{[X]}日", "{[X]}天", "{[X]}天");
        // The key suggests a single word, but the text is a full invitation to return, so it can't
        // fill a slot in another sentence or stand as a date label.
        T(l, "Light/Tomorrow", "Come back tomorrow!", "Reviens demain !", "Komm morgen wieder!", "¡Vuelve mañana!",
            "¡Regresa mañana!", "Volte amanhã!", "Volta amanhã!", "Torna domani!", "また明日ね！", "明天再来！", "明天再來！");
    }
}
