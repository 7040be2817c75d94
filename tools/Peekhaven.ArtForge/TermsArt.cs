/*
 * Lists the translated names of the notebook categories and the levels as rows of one term table.
 * Art takes the list from its caller and adds to it row by row; it holds no lookup, check or
 * branch of its own, so a row is right only if its key and the order of its texts are right. Rows
 * come in two lengths: eleven texts, or nine where one Spanish and one Portuguese wording are
 * enough.
 */
namespace Peekhaven.ArtForge;

// Level titles and notebook category names, keyed as the art's content files name them
// (content/levels/art-terms.json holds their English).
// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    private static void Art(List<Term> l)
    {
        // Nine texts: the two Pescadores are the Spanish and the Portuguese, not two kinds of
        // Spanish, so a change to the fourth text leaves the fifth alone.
        P(l, "Light/Category_Anglers", "Anglers", "Pêcheurs", "Angler", "Pescadores", "Pescadores", "Pescatori", "釣り人", "垂钓者", "垂釣者");
        P(l, "Light/Category_Animals", "Animal Friends", "Amis des animaux", "Tierfreunde", "Amigos animales", "Amigos animais",
            "Amici animali", "どうぶつの友だち", "动物朋友", "動物朋友");
        P(l, "Light/Category_Balloons", "Balloon Fans", "Fous de ballons", "Ballonfans", "Amantes de los globos", "Fãs de balões",
            "Amanti dei palloncini", "風船好き", "气球迷", "氣球迷");
        P(l, "Light/Category_FancyHats", "Fancy Hats", "Chapeaux chics", "Schicke Hüte", "Sombreros elegantes", "Chapéus elegantes",
            "Cappelli eleganti", "おしゃれな帽子", "花式帽子", "花式帽子");
        P(l, "Light/Category_Flags", "Flag Wavers", "Porte-drapeaux", "Fahnenschwenker", "Abanderados", "Porta-bandeiras",
            "Sbandieratori", "旗振り", "挥旗手", "揮旗手");
        // Eleven texts, because Brazil has Mãos de jardineiro and Portugal Jardineiros. The
        // Spanish is then written twice, in fourth and fifth place, to keep the later texts in
        // their columns.
        T(l, "Light/Category_Gardeners", "Green Thumbs", "Mains vertes", "Grüne Daumen", "Jardineros", "Jardineros",
            "Mãos de jardineiro", "Jardineiros", "Pollice verde", "園芸名人", "园艺高手", "園藝高手");
        P(l, "Light/Category_Jugglers", "Jugglers", "Jongleurs", "Jongleure", "Malabaristas", "Malabaristas", "Giocolieri",
            "ジャグラー", "杂耍艺人", "雜耍藝人");
        P(l, "Light/Category_Lights", "Light Bearers", "Porteurs de lumière", "Lichtträger", "Portadores de luz", "Portadores de luz",
            "Portatori di luce", "明かりを持つ人", "持灯人", "持燈人");
        T(l, "Light/Category_Oddities", "Odd Folk", "Drôles de gens", "Sonderlinge", "Gente curiosa", "Gente curiosa",
            "Gente esquisita", "Gente estranha", "Tipi strani", "へんてこさん", "奇人异士", "奇人異士");
        P(l, "Light/Category_Readers", "Bookworms", "Rats de bibliothèque", "Leseratten", "Ratones de biblioteca", "Ratos de biblioteca",
            "Topi di biblioteca", "本の虫", "书虫", "書蟲");
        P(l, "Light/Category_Royals", "Royals", "Têtes couronnées", "Königliche Hoheiten", "Realeza", "Realeza", "Reali",
            "王族", "王室成员", "王室成員");
        T(l, "Light/Category_Treats", "Sweet Treats", "Gourmandises", "Naschereien", "Dulces", "Dulces", "Docinhos", "Doces",
            "Dolcetti", "スイーツ", "甜点", "甜點");
        // A set phrase, so each language has its own saying and not a word-for-word rendering: the
        // French speaks of rain and wind where the English has rain and shine.
        P(l, "Light/Category_Umbrellas", "Rain or Shine", "Qu'il pleuve ou qu'il vente", "Bei Wind und Wetter", "Con sol o con lluvia",
            "Faça chuva ou faça sol", "Con il sole o con la pioggia", "晴れの日も雨の日も", "风雨无阻", "風雨無阻");
        // The number in a level's key starts at 00 and is padded to two digits, so the ninth level
        // is Level_08.
        P(l, "Light/Level_00", "Meadow Green", "Prairie verte", "Grüne Wiese", "Prado verde", "Prado verde", "Prato verde",
            "みどりの草原", "青青草地", "青青草地");
        P(l, "Light/Level_01", "Harbour Market", "Marché du port", "Hafenmarkt", "Mercado del puerto", "Mercado do porto",
            "Mercato del porto", "港のマーケット", "港口集市", "港口市集");
        P(l, "Light/Level_02", "Winter Village", "Village d'hiver", "Winterdorf", "Pueblo invernal", "Vila de inverno",
            "Villaggio d'inverno", "冬の村", "冬日小村", "冬日小村");
        P(l, "Light/Level_03", "Desert Bazaar", "Bazar du désert", "Wüstenbasar", "Bazar del desierto", "Bazar do deserto",
            "Bazar del deserto", "砂漠のバザール", "沙漠集市", "沙漠市集");
        P(l, "Light/Level_04", "Forest Fair", "Fête de la forêt", "Waldfest", "Feria del bosque", "Feira da floresta",
            "Fiera del bosco", "森のお祭り", "森林游园会", "森林園遊會");
        P(l, "Light/Level_05", "Castle Festival", "Fête du château", "Burgfest", "Fiesta del castillo", "Festa do castelo",
            "Festa al castello", "お城のフェスティバル", "城堡庆典", "城堡慶典");
        // The long row again, as Portuguese parts into ensolarada for Brazil and soalheira for
        // Portugal; Playa soleada is repeated to fill both Spanish places.
        T(l, "Light/Level_06", "Sunny Beach", "Plage ensoleillée", "Sonnenstrand", "Playa soleada", "Playa soleada",
            "Praia ensolarada", "Praia soalheira", "Spiaggia assolata", "サニービーチ", "阳光海滩", "陽光海灘");
        P(l, "Light/Level_07", "Rooftop City", "Ville des toits", "Dächerstadt", "Ciudad de tejados", "Cidade dos telhados",
            "Città dei tetti", "屋根の上の街", "屋顶之城", "屋頂之城");
        P(l, "Light/Level_08", "Swamp Carnival", "Carnaval du marais", "Sumpfkarneval", "Carnaval del pantano", "Carnaval do pântano",
            "Carnevale della palude", "沼のカーニバル", "沼泽嘉年华", "沼澤嘉年華");
        // This key ends in a word, so a key made of Level_ and two digits cannot match it.
        P(l, "Light/Level_ComingSoon", "Coming Soon", "Bientôt", "Demnächst", "Próximamente", "Em breve", "Prossimamente",
            "近日公開", "即将推出", "即將推出");
    }
}
