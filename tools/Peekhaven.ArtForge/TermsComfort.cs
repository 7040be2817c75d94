namespace Peekhaven.ArtForge;

// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    private static void Comfort(List<Term> l)
    {
        // The platform overlay
        T(l, "Light/SignedInAs", "Signed in as {[NAME]}", "Connecté en tant que {[NAME]}", "Angemeldet als {[NAME]}",
            "Sesión iniciada como {[NAME]}", "Sesión iniciada como {[NAME]}", "Conectado como {[NAME]}", "Sessão iniciada como {[NAME]}",
            "Accesso come {[NAME]}", "{[NAME]} でサインイン中", "已登录：{[NAME]}", "已登入：{[NAME]}");
        T(l, "Light/SignedInProfile", "{[NAME]} (signed in)", "{[NAME]} (connecté)", "{[NAME]} (angemeldet)", "{[NAME]} (conectado)",
            "{[NAME]} (conectado)", "{[NAME]} (conectado)", "{[NAME]} (com sessão)", "{[NAME]} (connesso)", "{[NAME]}（サインイン中）",
            "{[NAME]}（已登录）", "{[NAME]}（已登入）");

        // Comfort and accessibility
        T(l, "Light/Comfort", "Comfort", "Confort", "Komfort", "Comodidad", "Comodidad", "Conforto", "Conforto", "Comfort",
            "快適さ", "舒适", "舒適");
        T(l, "Light/InterfaceScale", "Interface size", "Taille de l'interface", "Größe der Oberfläche", "Tamaño de la interfaz",
            "Tamaño de la interfaz", "Tamanho da interface", "Tamanho da interface", "Dimensione interfaccia", "画面の大きさ",
            "界面大小", "介面大小");
        P(l, "Light/TextSize", "Text size", "Taille du texte", "Textgröße", "Tamaño del texto", "Tamanho do texto",
            "Dimensione testo", "文字の大きさ", "文字大小", "文字大小");
        T(l, "Light/HoldTime", "Loupe hold time", "Durée de la loupe", "Haltezeit der Lupe", "Tiempo de la lupa", "Tiempo de la lupa",
            "Tempo da lupa", "Tempo da lupa", "Tempo della lente", "ルーペの時間", "放大镜停留时间", "放大鏡停留時間");
        T(l, "Light/ReducedMotion", "Reduced motion", "Mouvements réduits", "Weniger Bewegung", "Movimiento reducido",
            "Movimiento reducido", "Movimento reduzido", "Movimento reduzido", "Movimento ridotto", "動きを減らす", "减少动态效果",
            "減少動態效果");
        T(l, "Light/HighVisibility", "High visibility", "Haute visibilité", "Hohe Sichtbarkeit", "Alta visibilidad", "Alta visibilidad",
            "Alta visibilidade", "Alta visibilidade", "Alta visibilità", "見やすい表示", "高可见度", "高可見度");
        P(l, "Light/SizeNormal", "Normal", "Normal", "Normal", "Normal", "Normal", "Normale", "標準", "标准", "標準");
        P(l, "Light/SizeLarge", "Large", "Grand", "Groß", "Grande", "Grande", "Grande", "大", "大", "大");
        P(l, "Light/SizeLarger", "Larger", "Très grand", "Sehr groß", "Muy grande", "Muito grande", "Molto grande", "特大", "特大", "特大");
        P(l, "Light/HoldFaster", "Faster", "Plus rapide", "Schneller", "Más rápido", "Mais rápido", "Più veloce", "速く", "更快", "更快");
        P(l, "Light/HoldSlower", "Slower", "Plus lent", "Langsamer", "Más lento", "Mais lento", "Più lento", "ゆっくり", "更慢", "更慢");
        P(l, "Light/HoldSlowest", "Slowest", "Très lent", "Am langsamsten", "Muy lento", "Muito lento", "Lentissimo", "とてもゆっくり",
            "最慢", "最慢");

        // The hot/cold reading in words (high visibility)
        T(l, "Light/TempFreezing", "Freezing", "Glacial", "Eisig", "Helado", "Helado", "Congelando", "Gelado", "Gelido", "とても冷たい", "冰冷", "冰冷");
        P(l, "Light/TempCold", "Cold", "Froid", "Kalt", "Frío", "Frio", "Freddo", "冷たい", "冷", "冷");
        P(l, "Light/TempWarm", "Warm", "Tiède", "Warm", "Templado", "Morno", "Tiepido", "あたたかい", "温", "溫");
        P(l, "Light/TempHot", "Hot", "Chaud", "Heiß", "Caliente", "Quente", "Caldo", "熱い", "热", "熱");
        T(l, "Light/TempBurning", "Very hot", "Brûlant", "Sehr heiß", "Ardiendo", "Ardiendo", "Fervendo", "A ferver", "Bollente", "とても熱い", "很热", "很熱");
    }
}
