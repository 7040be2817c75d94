/*
 * Builds the clue rows of the term table in two stages: reusable phrases first, then finished
 * clues for the story targets. Clues drives it: Written collects the phrases from CluePhrases,
 * Slotted turns each into its shipped form and adds a gender row for a garment, and StoryClues
 * composes the clues from those shipped phrases and a facts file. That file must exist before
 * Clues runs, or it throws. One clash or one blank clue in a single language also stops the run,
 * so a small change of wording can do so.
 */
using System.Text.Json.Nodes;
using Peekhaven.Clues;

namespace Peekhaven.ArtForge;

// The phrases a target's written clue is put together from, and the story maps' clues composed from them
// (Clues). Each language owns its whole pattern: word order, articles and agreement live in its own phrases.
// A garment is written with the colour form its noun takes: {C}, or {CF} for a feminine noun; the shipped
// terms carry that as the garment's gender beside it ("Light/Clue_Gender_Hat_Cap": "f" in French).
// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    /// <summary>
    /// Prefix of the phrase keys. Slotted tests for it and cuts it off by its length:
    /// Light/Clue_Hat_Cap loses 11 characters, which leaves Hat_Cap to go behind Gender_.
    /// </summary>
    private const string C = "Light/Clue_";

    /// <summary>
    /// Adds its rows to the caller's list, the phrases before the story clues made from them.
    /// </summary>
    private static void Clues(List<Term> l)
    {
        // Held apart from l, which may already carry other rows, because StoryClues turns this
        // list into a dictionary and wants the clue phrases alone.
        var phrases = new List<Term>();
        foreach (var t in Written())
        {
            // A garment gives two rows here, its gender and then itself; any other phrase gives
            // one.
            phrases.AddRange(Slotted(t));
        }

        l.AddRange(phrases);
        // Gets the slotted phrases, not the written ones, so the story clues are composed from the
        // same text and gender rows that go into the table.
        StoryClues(l, phrases);
    }

    // Every story target's clue in every language, from the clues step's facts; no two alike on one map.
    private static void StoryClues(List<Term> l, List<Term> phrases)
    {
        // The facts are another step's output, read back from disk under the content root. When
        // they change, that step has to run again before the clues here can follow.
        var file = Path.Combine(Peekhaven.Engine.ContentRoot.Path, Steps.CluesStep.FactsPath);
        if (!File.Exists(file)) throw new InvalidOperationException($"no {file}: run the clues step first");
        var maps = JsonNode.Parse(File.ReadAllText(file))!["maps"]!.AsObject();
        // Each property of maps is a map's id, and its value is the array of that map's targets.
        // Maps are composed one at a time, so a clue may occur again on another map.
        foreach (var (id, targets) in maps)
        {
            // facts and names come from the same array in the same order. Index i therefore means
            // the same target in both, and in the composed texts below; filtering or sorting one
            // of them alone would give targets each other's clues.
            var facts = targets!.AsArray().Select(t => Facts(t!)).ToList();
            var names = targets.AsArray().Select(t => (string)t!["target"]!).ToList();
            // Indexed by language first and target second, as composing fills it. The last loop
            // turns this round, because a Term holds one target's texts across the languages.
            var texts = new string[Languages.Length][];
            for (var column = 0; column < Languages.Length; column++)
            {
                // Key to phrase for this one language. ToDictionary throws on a repeated key, so a
                // phrase entered twice in CluePhrases stops the run here.
                var byKey = phrases.ToDictionary(p => p.Key, p => p.Texts[column]);
                // The targets of a map are composed together, since whether a clue is unique
                // depends on the others. A null result is treated as a clash and ends the run,
                // naming the map and the language. A key that has no phrase reaches the grammar as
                // null, not as an exception.
                texts[column] = ClueGrammar.ComposeAll(facts, k => byKey.GetValueOrDefault(k), number: false)
                    ?? throw new InvalidOperationException($"{id}: two targets share a clue in {Languages[column].Code}");
                // Being different from the rest does not make a clue readable: a lone blank one
                // would still be unique, so blanks are tested for separately.
                if (texts[column].Any(string.IsNullOrWhiteSpace)) throw new InvalidOperationException($"{id}: an empty clue in {Languages[column].Code}");
            }

            for (var i = 0; i < names.Count; i++)
            {
                // Takes entry i from each language's array. With eleven languages and two targets,
                // eleven arrays of two become two terms of eleven texts, still in the order of
                // Languages.
                l.Add(new Term(ClueGrammar.StoryKey(id, names[i]), texts.Select(t => t[i]).ToArray()));
            }
        }
    }

    /// <summary>
    /// Returns the phrases as they are written, with their {CF} marks still in place, because
    /// Slotted reads the gender from those marks.
    /// </summary>
    private static List<Term> Written()
    {
        var list = new List<Term>();
        CluePhrases(list);
        return list;
    }

    // Written here with short slots ({WHO}; {CF} marks a feminine garment); shipped with the game's
    // parameter brackets, and each garment with its grammatical gender per language beside it.
    private static IEnumerable<Term> Slotted(Term t)
    {
        // Only hats and tops have a colour slot, so only they need a gender. A garment under any
        // other prefix would get no gender row.
        var garment = t.Key.StartsWith(C + "Hat_", StringComparison.Ordinal) || t.Key.StartsWith(C + "Top_", StringComparison.Ordinal);
        if (garment)
        {
            // One letter for each language, read from the written slot before the next statement
            // removes the difference. For Hat_Cap, une casquette {CF} gives f in French, while um
            // boné {C} gives m in Portuguese. English, Japanese and Chinese use only {C} and so
            // get m.
            yield return new Term(C + "Gender_" + t.Key[C.Length..], t.Texts.Select(x => x.Contains("{CF}", StringComparison.Ordinal) ? "f" : "m").ToArray());
        }

        // The order matters: {CF} becomes {C} first, or the pattern would match it as a slot of
        // its own and ship {[CF]}. Then each pair of braces around capitals or digits gains
        // brackets, so une casquette {CF} ends as une casquette {[C]}, and {G2} as {[G2]}.
        yield return new Term(t.Key, t.Texts.Select(x => System.Text.RegularExpressions.Regex.Replace(x.Replace("{CF}", "{C}"), @"\{([A-Z0-9]+)\}", "{[$1]}")).ToArray());
    }

    /// <summary>
    /// The arguments go by position and all are strings, so the compiler cannot notice two that are
    /// swapped. The ! only quiets the nullable warning: an absent property comes through as null,
    /// while a value that is not a string throws. The target's name is not part of the facts;
    /// StoryClues reads it separately.
    /// </summary>
    public static ClueFacts Facts(JsonNode n) => new((string)n["species"]!, (string)n["hat"]!, (string)n["hatColour"]!, (string)n["top"]!,
        (string)n["topColour"]!, (string)n["held"]!, (string)n["anim"]!, (string)n["place"]!);

    /// <summary>
    /// Each key is a group and a name, such as Who_Cat or Near_tree, and the dictionary made from
    /// them is case-sensitive: colours and places are in lower case, the other names start with a
    /// capital. A garment's text needs {C} or {CF} in each language, or its colour has nowhere to
    /// go.
    /// </summary>
    private static void CluePhrases(List<Term> l)
    {
        // German has no comma because its {DO} is a finite verb and the clue becomes a full
        // sentence: eine Katze mit rotem Helm hält einen Ballon an einem Baum. Japanese and
        // Chinese describe first and name last, so {WHO} closes the pattern. They also supply で
        // and 在 here, not in the place phrases.
        P(l, C + "Pattern", "{WHO} {WEAR}, {DO} {WHERE}", "{WHO} {WEAR}, {DO} {WHERE}", "{WHO} {WEAR} {DO} {WHERE}", "{WHO} {WEAR}, {DO} {WHERE}",
            "{WHO} {WEAR}, {DO} {WHERE}", "{WHO} {WEAR}, {DO} {WHERE}", "{WHERE}で{DO}、{WEAR}{WHO}", "{WEAR}、在{WHERE}{DO}的{WHO}", "{WEAR}、在{WHERE}{DO}的{WHO}");
        // The same clue without a place. The で and 在 go together with {WHERE}, which is why this
        // is a pattern of its own: filling {WHERE} with nothing would leave them stranded, and a
        // stray space in the other languages.
        P(l, C + "PatternHere", "{WHO} {WEAR}, {DO}", "{WHO} {WEAR}, {DO}", "{WHO} {WEAR} {DO}", "{WHO} {WEAR}, {DO}", "{WHO} {WEAR}, {DO}",
            "{WHO} {WEAR}, {DO}", "{DO}、{WEAR}{WHO}", "{WEAR}、{DO}的{WHO}", "{WEAR}、{DO}的{WHO}");
        // Japanese and Chinese pass {G} through bare, since their garment phrases already hold the
        // verb for wearing. German mit takes the dative, which sets the endings of the German
        // colours below.
        P(l, C + "Wear", "in {G}", "avec {G}", "mit {G}", "con {G}", "com {G}", "con {G}", "{G}", "{G}", "{G}");
        // For two garments at once. Each brings its own article along with its colour, as in: in a
        // red cap and a blue coat. So only the linking word is written here.
        P(l, C + "WearBoth", "in {G} and {G2}", "avec {G} et {G2}", "mit {G} und {G2}", "con {G} y {G2}", "com {G} e {G2}", "con {G} e {G2}",
            "{G}、{G2}", "{G}、{G2}", "{G}、{G2}");
        // Sets a number behind a finished clue, with full-width brackets in Japanese and Chinese.
        // StoryClues passes number: false and treats a clash as an error.
        P(l, C + "Numbered", "{CLUE} ({N})", "{CLUE} ({N})", "{CLUE} ({N})", "{CLUE} ({N})", "{CLUE} ({N})", "{CLUE} ({N})", "{CLUE}（{N}）", "{CLUE}（{N}）", "{CLUE}（{N}）");

        // colours: the plain (masculine) form, then the feminine; English carries its article here (a/an)
        Colour(l, "black", "a black", "noir", "noire", "schwarzem", "schwarzer", "negro", "negra", "preto", "preto", "preta", "preta", "nero", "nera", "黒い", "黑色", "黑色");
        // The German pair is dative: weißem serves masculine and neuter nouns, weißer feminine
        // ones, as in mit weißem Helm and mit weißer Schürze.
        Colour(l, "white", "a white", "blanc", "blanche", "weißem", "weißer", "blanco", "blanca", "branco", "branco", "branca", "branca", "bianco", "bianca", "白い", "白色", "白色");
        // Portuguese runs in another order than its neighbours: both plain forms, then both
        // feminine ones. Here that is cinza for Brazil, cinzento for Portugal, then cinza and
        // cinzenta.
        Colour(l, "grey", "a grey", "gris", "grise", "grauem", "grauer", "gris", "gris", "cinza", "cinzento", "cinza", "cinzenta", "grigio", "grigia", "灰色の", "灰色", "灰色");
        // A form that does not change, like French rouge, is still given twice, because the
        // feminine row needs a text of its own.
        Colour(l, "red", "a red", "rouge", "rouge", "rotem", "roter", "rojo", "roja", "vermelho", "vermelho", "vermelha", "vermelha", "rosso", "rossa", "赤い", "红色", "紅色");
        Colour(l, "brown", "a brown", "marron", "marron", "braunem", "brauner", "marrón", "marrón", "marrom", "castanho", "marrom", "castanha", "marrone", "marrone", "茶色の", "棕色", "棕色");
        // The one English colour here that needs an. This is why the article travels with the
        // colour and the English garments begin straight at {C}: an orange cap, but a red cap.
        Colour(l, "orange", "an orange", "orange", "orange", "orangefarbenem", "orangefarbener", "naranja", "naranja", "laranja", "laranja", "laranja", "laranja", "arancione", "arancione", "オレンジの", "橙色", "橙色");
        // Japanese colours are given in the form that stands before a noun, 黄色い with い but 緑の with
        // の, so the garment phrases add no particle after {C}.
        Colour(l, "yellow", "a yellow", "jaune", "jaune", "gelbem", "gelber", "amarillo", "amarilla", "amarelo", "amarelo", "amarela", "amarela", "giallo", "gialla", "黄色い", "黄色", "黃色");
        Colour(l, "green", "a green", "vert", "verte", "grünem", "grüner", "verde", "verde", "verde", "verde", "verde", "verde", "verde", "verde", "緑の", "绿色", "綠色");
        Colour(l, "teal", "a teal", "turquoise", "turquoise", "türkisfarbenem", "türkisfarbener", "turquesa", "turquesa", "azul-petróleo", "azul-petróleo", "azul-petróleo", "azul-petróleo", "verde acqua", "verde acqua", "青緑の", "青色", "青色");
        Colour(l, "blue", "a blue", "bleu", "bleue", "blauem", "blauer", "azul", "azul", "azul", "azul", "azul", "azul", "blu", "blu", "青い", "蓝色", "藍色");
        Colour(l, "purple", "a purple", "violet", "violette", "violettem", "violetter", "morado", "morada", "roxo", "roxo", "roxa", "roxa", "viola", "viola", "紫の", "紫色", "紫色");
        Colour(l, "pink", "a pink", "rose", "rose", "rosafarbenem", "rosafarbener", "rosa", "rosa", "rosa", "cor-de-rosa", "rosa", "cor-de-rosa", "rosa", "rosa", "ピンクの", "粉色", "粉紅色");

        // Nothing else in a clue agrees with the one described: French has qui tient for un chat
        // and une souris alike. Unlike the garments, these rows therefore need no gender beside
        // them.
        P(l, C + "Who_Human", "someone", "quelqu'un", "jemand", "alguien", "alguém", "qualcuno", "人", "人", "人");
        P(l, C + "Who_Cat", "a cat", "un chat", "eine Katze", "un gato", "um gato", "un gatto", "ネコ", "猫", "貓");
        // Portuguese splits into cachorro for Brazil and cão for Portugal, so this row has one
        // text more than its neighbours.
        S(l, C + "Who_Dog", "a dog", "un chien", "ein Hund", "un perro", "um cachorro", "um cão", "un cane", "イヌ", "狗", "狗");
        P(l, C + "Who_Bear", "a bear", "un ours", "ein Bär", "un oso", "um urso", "un orso", "クマ", "熊", "熊");
        P(l, C + "Who_Rabbit", "a rabbit", "un lapin", "ein Hase", "un conejo", "um coelho", "un coniglio", "ウサギ", "兔子", "兔子");
        P(l, C + "Who_Fox", "a fox", "un renard", "ein Fuchs", "un zorro", "uma raposa", "una volpe", "キツネ", "狐狸", "狐狸");
        P(l, C + "Who_Pig", "a pig", "un cochon", "ein Schwein", "un cerdo", "um porco", "un maiale", "ブタ", "猪", "豬");
        P(l, C + "Who_Owl", "an owl", "une chouette", "eine Eule", "un búho", "uma coruja", "un gufo", "フクロウ", "猫头鹰", "貓頭鷹");
        P(l, C + "Who_Frog", "a frog", "une grenouille", "ein Frosch", "una rana", "um sapo", "una rana", "カエル", "青蛙", "青蛙");
        P(l, C + "Who_Mouse", "a mouse", "une souris", "eine Maus", "un ratón", "um rato", "un topo", "ネズミ", "老鼠", "老鼠");
        P(l, C + "Who_Blob", "a jelly blob", "une boule de gelée", "ein Glibberwesen", "una criatura gelatinosa", "uma criatura gelatinosa",
            "una creatura gelatinosa", "ぷよぷよ", "果冻怪", "果凍怪");
        // Here it is Spanish that splits, seta for Spain and hongo for the United States. The full
        // row then has both Portuguese places too, though they hold the same text.
        T(l, C + "Who_Mushroom", "a mushroom", "un champignon", "ein Pilz", "una seta", "un hongo", "um cogumelo", "um cogumelo", "un fungo", "キノコ", "蘑菇", "蘑菇");
        P(l, C + "Who_Ghost", "a ghost", "un fantôme", "ein Gespenst", "un fantasma", "um fantasma", "un fantasma", "おばけ", "幽灵", "幽靈");
        P(l, C + "Who_Robot", "a robot", "un robot", "ein Roboter", "un robot", "um robô", "un robot", "ロボット", "机器人", "機器人");
        P(l, C + "Who_Cyclops", "a cyclops", "un cyclope", "ein Zyklop", "un cíclope", "um ciclope", "un ciclope", "ひとつ目さん", "独眼怪", "獨眼怪");
        S(l, C + "Who_Sprout", "a sprout", "une pousse", "ein Sprössling", "un brote", "um broto", "um rebento", "un germoglio", "新芽くん", "小芽", "小芽");

        // Only Portuguese has a feminine noun here, cartola, so its gender comes out as f and that
        // of the other languages as m. The slot also marks the colour's place: before the noun in
        // German, after it in French.
        P(l, C + "Hat_TopHat", "{C} top hat", "un haut-de-forme {C}", "{C} Zylinder", "un sombrero de copa {C}", "uma cartola {CF}", "un cilindro {C}",
            "{C}シルクハットをかぶった", "戴{C}礼帽", "戴{C}禮帽");
        P(l, C + "Hat_Beret", "{C} beret", "un béret {C}", "{CF} Baskenmütze", "una boina {CF}", "uma boina {CF}", "un basco {C}", "{C}ベレー帽をかぶった", "戴{C}贝雷帽", "戴{C}貝雷帽");
        P(l, C + "Hat_Cap", "{C} cap", "une casquette {CF}", "{CF} Schirmmütze", "una gorra {CF}", "um boné {C}", "un berretto {C}", "{C}キャップをかぶった", "戴{C}鸭舌帽", "戴{C}鴨舌帽");
        P(l, C + "Hat_StrawHat", "{C} straw hat", "un chapeau de paille {C}", "{C} Strohhut", "un sombrero de paja {C}", "um chapéu de palha {C}",
            "un cappello di paglia {C}", "{C}麦わら帽子をかぶった", "戴{C}草帽", "戴{C}草帽");
        P(l, C + "Hat_Beanie", "{C} woolly hat", "un bonnet {C}", "{CF} Strickmütze", "un gorro de lana {C}", "um gorro {C}", "una cuffia {CF}",
            "{C}ニット帽をかぶった", "戴{C}毛线帽", "戴{C}毛線帽");
        P(l, C + "Hat_Crown", "{C} crown", "une couronne {CF}", "{CF} Krone", "una corona {CF}", "uma coroa {CF}", "una corona {CF}", "{C}王冠をかぶった", "戴{C}王冠", "戴{C}王冠");
        P(l, C + "Hat_WitchHat", "{C} witch's hat", "un chapeau de sorcière {C}", "{C} Hexenhut", "un sombrero de bruja {C}", "um chapéu de bruxa {C}",
            "un cappello da strega {C}", "{C}魔女の帽子をかぶった", "戴{C}巫师帽", "戴{C}巫師帽");
        P(l, C + "Hat_Bowler", "{C} bowler hat", "un chapeau melon {C}", "{CF} Melone", "un bombín {C}", "um chapéu-coco {C}", "una bombetta {CF}",
            "{C}山高帽をかぶった", "戴{C}圆顶礼帽", "戴{C}圓頂禮帽");
        // The colour agrees with the band or wreath and not with the flowers: una diadema de
        // flores roja, in the singular. French bandeau is masculine, so one row mixes {C} and
        // {CF}.
        P(l, C + "Hat_FlowerBand", "{C} flower band", "un bandeau fleuri {C}", "{C} Blumenkranz", "una diadema de flores {CF}", "uma coroa de flores {CF}",
            "una coroncina di fiori {CF}", "{C}花かんむりをつけた", "戴{C}花环", "戴{C}花環");
        P(l, C + "Hat_Helmet", "{C} helmet", "un casque {C}", "{C} Helm", "un casco {C}", "um capacete {C}", "un casco {C}", "{C}ヘルメットをかぶった", "戴{C}头盔", "戴{C}頭盔");
        // Japanese and Chinese keep the verb in the garment's phrase because it changes with the
        // garment: a bandana is tied (巻いた, 系), while a cap is put on (かぶった, 戴).
        P(l, C + "Hat_Bandana", "{C} bandana", "un bandana {C}", "{C} Kopftuch", "un pañuelo {C}", "uma bandana {CF}", "una bandana {CF}", "{C}バンダナを巻いた", "系{C}头巾", "繫{C}頭巾");
        P(l, C + "Hat_Feather", "{C} feathered hat", "un chapeau à plume {C}", "{C} Federhut", "un sombrero con pluma {C}", "um chapéu com pena {C}",
            "un cappello piumato {C}", "{C}羽根付き帽子をかぶった", "戴{C}羽毛帽", "戴{C}羽毛帽");
        P(l, C + "Hat_Chef", "{C} chef's hat", "une toque {CF}", "{CF} Kochmütze", "un gorro de cocinero {C}", "um chapéu de cozinheiro {C}",
            "un cappello da cuoco {C}", "{C}コック帽をかぶった", "戴{C}厨师帽", "戴{C}廚師帽");
        P(l, C + "Hat_PartyCone", "{C} party hat", "un chapeau pointu {C}", "{C} Partyhut", "un gorro de fiesta {C}", "um chapéu de festa {C}",
            "un cappellino da festa {C}", "{C}とんがり帽子をかぶった", "戴{C}派对帽", "戴{C}派對帽");
        // French uses toque for the chef's hat as well; de fourrure is what keeps the two clues
        // apart.
        P(l, C + "Hat_FurHat", "{C} fur hat", "une toque de fourrure {CF}", "{CF} Pelzmütze", "un gorro de piel {C}", "um gorro de pele {C}", "un colbacco {C}",
            "{C}毛皮の帽子をかぶった", "戴{C}毛皮帽", "戴{C}毛皮帽");
        P(l, C + "Hat_Fez", "{C} fez", "un fez {C}", "{C} Fes", "un fez {C}", "um fez {C}", "un fez {C}", "{C}トルコ帽をかぶった", "戴{C}菲斯帽", "戴{C}菲斯帽");
        // Chinese has the same noun, 头巾, for this and for the bandana. Only the verb tells them
        // apart, 缠 here and 系 there, so the two must not be evened out.
        P(l, C + "Hat_Turban", "{C} turban", "un turban {C}", "{C} Turban", "un turbante {C}", "um turbante {C}", "un turbante {C}", "{C}ターバンを巻いた", "缠{C}头巾", "纏{C}頭巾");
        P(l, C + "Hat_Viking", "{C} horned helmet", "un casque à cornes {C}", "{C} Hörnerhelm", "un casco con cuernos {C}", "um capacete com chifres {C}",
            "un elmo cornuto {C}", "{C}角付きかぶとをかぶった", "戴{C}角盔", "戴{C}角盔");

        P(l, C + "Top_Plain", "{C} top", "un haut {C}", "{C} Oberteil", "una camiseta {CF}", "uma blusa {CF}", "una maglia {CF}", "{C}シャツを着た", "穿{C}上衣", "穿{C}上衣");
        // The word for the pattern is made to agree by hand, rayé with haut and listrada with
        // blusa; only the colour goes through the slot.
        S(l, C + "Top_Stripes", "{C} striped top", "un haut rayé {C}", "{C} Ringelshirt", "una camiseta de rayas {CF}", "uma blusa listrada {CF}",
            "uma blusa às riscas {CF}", "una maglia a righe {CF}", "{C}しましまの服を着た", "穿{C}条纹衫", "穿{C}條紋衫");
        S(l, C + "Top_Dots", "{C} spotted top", "un haut à pois {C}", "{C} Tupfenshirt", "una camiseta de lunares {CF}", "uma blusa de bolinhas {CF}",
            "uma blusa às bolinhas {CF}", "una maglia a pois {CF}", "{C}水玉の服を着た", "穿{C}波点衫", "穿{C}圓點衫");
        P(l, C + "Top_Apron", "{C} apron", "un tablier {C}", "{CF} Schürze", "un delantal {C}", "um avental {C}", "un grembiule {C}", "{C}エプロンをつけた", "系{C}围裙", "繫{C}圍裙");
        P(l, C + "Top_Coat", "{C} coat", "un manteau {C}", "{C} Mantel", "un abrigo {C}", "um casaco {C}", "un cappotto {C}", "{C}コートを着た", "穿{C}大衣", "穿{C}大衣");
        // German Kleid is neuter and takes {C}, so m in a gender row covers neuter as well. That
        // works because the dative colour is the same for both: mit rotem Kleid, mit rotem Mantel.
        P(l, C + "Top_Dress", "{C} dress", "une robe {CF}", "{C} Kleid", "un vestido {C}", "um vestido {C}", "un vestito {C}", "{C}ワンピースを着た", "穿{C}连衣裙", "穿{C}洋裝");
        // English needs pair of here, because the colour brings a singular article: a red pair of
        // dungarees.
        S(l, C + "Top_Overalls", "{C} pair of dungarees", "une salopette {CF}", "{CF} Latzhose", "un peto {C}", "um macacão {C}", "um fato-macaco {C}",
            "una salopette {CF}", "{C}オーバーオールを着た", "穿{C}背带裤", "穿{C}吊帶褲");
        P(l, C + "Top_Vest", "{C} waistcoat", "un gilet {C}", "{CF} Weste", "un chaleco {C}", "um colete {C}", "un gilet {C}", "{C}ベストを着た", "穿{C}马甲", "穿{C}背心");
        // The two Portuguese texts differ even in gender: suéter {C} gives m for Brazil and
        // camisola {CF} gives f for Portugal. This is why the gender is worked out for each column
        // and not once for each garment.
        T(l, C + "Top_Sweater", "{C} jumper", "un pull {C}", "{C} Pullover", "un jersey {C}", "un suéter {C}", "um suéter {C}", "uma camisola {CF}",
            "un maglione {C}", "{C}セーターを着た", "穿{C}毛衣", "穿{C}毛衣");
        P(l, C + "Top_Robe", "{C} robe", "une tunique {CF}", "{C} Gewand", "una túnica {CF}", "uma túnica {CF}", "una tunica {CF}", "{C}ローブを着た", "穿{C}长袍", "穿{C}長袍");

        // An action must fit its language's pattern: English uses a participle, French and Italian
        // a clause with qui or che, German a finite verb, Brazil a gerund and Portugal a with the
        // infinitive.
        Do(l, "Balloon", "holding a balloon", "qui tient un ballon", "hält einen Ballon", "sosteniendo un globo", "segurando um balão", "a segurar um balão",
            "che tiene un palloncino", "風船を持っている", "拿着气球", "拿著氣球");
        // English can leave the verb out, but German cannot: its pattern has no comma and needs
        // one to make a sentence, hence steht unter einem Schirm.
        Do(l, "Umbrella", "under an umbrella", "sous un parapluie", "steht unter einem Schirm", "bajo un paraguas", "debaixo de um guarda-chuva",
            "debaixo de um guarda-chuva", "sotto un ombrello", "傘をさしている", "打着伞", "撐著傘");
        Do(l, "Book", "reading a book", "qui lit un livre", "liest ein Buch", "leyendo un libro", "lendo um livro", "a ler um livro", "che legge un libro",
            "本を読んでいる", "看书", "看書");
        Do(l, "FishingRod", "fishing", "qui pêche", "angelt", "pescando", "pescando", "a pescar", "che pesca", "釣りをしている", "钓鱼", "釣魚");
        Do(l, "Basket", "carrying a basket", "qui porte un panier", "trägt einen Korb", "llevando una cesta", "carregando uma cesta", "a levar um cesto",
            "che porta un cestino", "かごを持っている", "提着篮子", "提著籃子");
        Do(l, "Flag", "waving a flag", "qui agite un drapeau", "schwenkt eine Fahne", "ondeando una bandera", "agitando uma bandeira", "a agitar uma bandeira",
            "che sventola una bandiera", "旗を振っている", "挥舞旗子", "揮舞旗子");
        Do(l, "Lantern", "holding a lantern", "qui tient une lanterne", "hält eine Laterne", "sosteniendo un farol", "segurando uma lanterna",
            "a segurar uma lanterna", "che tiene una lanterna", "ランタンを持っている", "提着灯笼", "提著燈籠");
        Do(l, "Broom", "sweeping", "qui balaie", "fegt", "barriendo", "varrendo", "a varrer", "che spazza", "ほうきで掃いている", "扫地", "掃地");
        Do(l, "IceCream", "licking an ice cream", "qui lèche une glace", "schleckt ein Eis", "comiendo un helado", "tomando um sorvete", "a comer um gelado",
            "che lecca un gelato", "アイスをなめている", "舔冰淇淋", "舔冰淇淋");
        Do(l, "Bread", "carrying a loaf of bread", "qui porte du pain", "trägt ein Brot", "llevando una barra de pan", "carregando um pão", "a levar um pão",
            "che porta del pane", "パンを持っている", "拿着面包", "拿著麵包");
        Do(l, "Sign", "holding up a sign", "qui brandit une pancarte", "zeigt ein Schild", "sosteniendo un cartel", "segurando uma placa", "a segurar um cartaz",
            "che regge un cartello", "看板を掲げている", "举着牌子", "舉著牌子");
        Do(l, "Bag", "carrying a bag", "qui porte un sac", "trägt eine Tasche", "llevando un bolso", "carregando uma bolsa", "a levar uma mala",
            "che porta una borsa", "かばんを持っている", "背着包", "背著包");
        Do(l, "Cane", "leaning on a cane", "qui s'appuie sur une canne", "stützt sich auf einen Stock", "con un bastón", "com uma bengala", "com uma bengala",
            "che si appoggia a un bastone", "杖をついている", "拄着拐杖", "拄著拐杖");
        Do(l, "FlowerPot", "carrying a flower pot", "qui porte un pot de fleurs", "trägt einen Blumentopf", "llevando una maceta", "carregando um vaso de flores",
            "a levar um vaso de flores", "che porta un vaso di fiori", "植木鉢を抱えている", "捧着花盆", "捧著花盆");
        Do(l, "Fish", "holding a fish", "qui tient un poisson", "hält einen Fisch", "sosteniendo un pez", "segurando um peixe", "a segurar um peixe",
            "che tiene un pesce", "魚を持っている", "拿着鱼", "拿著魚");
        Do(l, "Net", "swinging a net", "qui manie une épuisette", "schwingt einen Kescher", "con una red", "com uma rede", "com uma rede", "che agita un retino",
            "網を振っている", "挥着网兜", "揮著網子");
        Do(l, "Shovel", "digging with a shovel", "qui creuse avec une pelle", "gräbt mit einer Schaufel", "cavando con una pala", "cavando com uma pá",
            "a cavar com uma pá", "che scava con una pala", "スコップで掘っている", "用铲子挖土", "用鏟子挖土");
        Do(l, "Torch", "holding a torch", "qui tient une torche", "hält eine Fackel", "sosteniendo una antorcha", "segurando uma tocha", "a segurar uma tocha",
            "che regge una torcia", "たいまつを持っている", "举着火把", "舉著火把");
        Do(l, "Juggle", "juggling", "qui jongle", "jongliert", "haciendo malabares", "fazendo malabarismo", "a fazer malabarismo", "che fa il giocoliere",
            "ジャグリングしている", "玩杂耍", "玩雜耍");
        Move(l, "Wave", "waving", "qui fait coucou", "winkt", "saludando", "acenando", "a acenar", "che saluta", "手を振っている", "挥手", "揮手");
        Move(l, "Hop", "hopping", "qui sautille", "hüpft", "dando saltitos", "saltitando", "aos saltinhos", "che saltella", "跳ねている", "蹦蹦跳跳", "蹦蹦跳跳");
        Move(l, "Dance", "dancing", "qui danse", "tanzt", "bailando", "dançando", "a dançar", "che balla", "踊っている", "跳舞", "跳舞");
        Move(l, "Cheer", "cheering", "qui applaudit", "jubelt", "aplaudiendo", "comemorando", "a festejar", "che esulta", "喜んでいる", "欢呼", "歡呼");
        Move(l, "Nod", "nodding", "qui hoche la tête", "nickt", "asintiendo", "balançando a cabeça", "a acenar com a cabeça", "che annuisce", "うなずいている", "点头", "點頭");
        // the cast only moves these ways with something in hand, but a run-time map may ask
        Move(l, "Read", "reading", "qui lit", "liest", "leyendo", "lendo", "a ler", "che legge", "読書している", "看书", "看書");
        // Word for word the same as Do_FishingRod in each language, so these two phrases cannot
        // tell one target from another.
        Move(l, "Fish", "fishing", "qui pêche", "angelt", "pescando", "pescando", "a pescar", "che pesca", "釣りをしている", "钓鱼", "釣魚");
        Move(l, "Sweep", "sweeping", "qui balaie", "fegt", "barriendo", "varrendo", "a varrer", "che spazza", "掃除している", "扫地", "掃地");

        // A place brings its own preposition, and in Japanese and Chinese the word for beside. The
        // pattern adds only で or 在 around it, which gives 木のそばで and 在树旁.
        Near(l, "tree", "by a tree", "près d'un arbre", "an einem Baum", "junto a un árbol", "perto de uma árvore", "perto de uma árvore", "vicino a un albero", "木のそば", "树旁", "樹旁");
        Near(l, "pine", "by a fir tree", "près d'un sapin", "an einer Tanne", "junto a un abeto", "perto de um pinheiro", "perto de um pinheiro", "vicino a un abete", "もみの木のそば", "松树旁", "松樹旁");
        Near(l, "palm", "under a palm tree", "sous un palmier", "unter einer Palme", "bajo una palmera", "debaixo de uma palmeira", "debaixo de uma palmeira", "sotto una palma",
            "ヤシの木の下", "棕榈树下", "棕櫚樹下");
        Near(l, "bush", "by a bush", "près d'un buisson", "an einem Busch", "junto a un arbusto", "perto de um arbusto", "perto de um arbusto", "vicino a un cespuglio",
            "しげみのそば", "灌木旁", "灌木旁");
        Near(l, "rock", "by a rock", "près d'un rocher", "an einem Felsen", "junto a una roca", "perto de uma rocha", "perto de uma rocha", "vicino a una roccia", "岩のそば", "石头旁", "石頭旁");
        Near(l, "barrel", "by a barrel", "près d'un tonneau", "an einem Fass", "junto a un barril", "perto de um barril", "perto de um barril", "vicino a una botte", "たるのそば", "木桶旁", "木桶旁");
        Near(l, "crate", "by a crate", "près d'une caisse", "an einer Kiste", "junto a una caja", "perto de um caixote", "perto de um caixote", "vicino a una cassa", "木箱のそば", "木箱旁", "木箱旁");
        Near(l, "stall", "at a market stall", "devant un étal", "an einem Marktstand", "en un puesto del mercado", "em uma barraca de feira", "numa banca do mercado",
            "davanti a una bancarella", "屋台の前", "摊位前", "攤位前");
        Near(l, "tent", "by a tent", "près d'une tente", "an einem Zelt", "junto a una tienda", "perto de uma tenda", "perto de uma tenda", "vicino a una tenda", "テントのそば", "帐篷旁", "帳篷旁");
        Near(l, "lamp", "under a street lamp", "sous un réverbère", "unter einer Straßenlaterne", "bajo una farola", "debaixo de um poste de luz", "debaixo de um candeeiro",
            "sotto un lampione", "街灯の下", "路灯下", "路燈下");
        Near(l, "fence", "by a fence", "près d'une clôture", "an einem Zaun", "junto a una valla", "perto de uma cerca", "perto de uma vedação", "vicino a uno steccato",
            "さくのそば", "篱笆旁", "籬笆旁");
        Near(l, "cart", "by a cart", "près d'une charrette", "an einem Karren", "junto a un carro", "perto de uma carroça", "perto de uma carroça", "vicino a un carretto",
            "荷車のそば", "推车旁", "推車旁");
        Near(l, "boat", "by a boat", "près d'un bateau", "an einem Boot", "junto a una barca", "perto de um barco", "perto de um barco", "vicino a una barca", "ボートのそば", "小船旁", "小船旁");
        // The well has the definite article, which melts into the preposition: du puits, al pozo,
        // am Brunnen. Whole phrases allow this where a separate slot for the noun would not.
        Near(l, "well", "at the well", "près du puits", "am Brunnen", "junto al pozo", "junto ao poço", "junto ao poço", "vicino al pozzo", "井戸のそば", "井边", "井邊");
        Near(l, "bench", "by a bench", "près d'un banc", "an einer Bank", "junto a un banco", "perto de um banco", "perto de um banco", "vicino a una panchina", "ベンチのそば", "长椅旁", "長椅旁");
        Near(l, "flowers", "among the flowers", "parmi les fleurs", "zwischen den Blumen", "entre las flores", "entre as flores", "entre as flores", "tra i fiori", "花のあいだ", "花丛中", "花叢中");
        Near(l, "snowman", "by a snowman", "près d'un bonhomme de neige", "an einem Schneemann", "junto a un muñeco de nieve", "perto de um boneco de neve",
            "perto de um boneco de neve", "vicino a un pupazzo di neve", "雪だるまのそば", "雪人旁", "雪人旁");
        Near(l, "parasol", "under a parasol", "sous un parasol", "unter einem Sonnenschirm", "bajo una sombrilla", "debaixo de um guarda-sol", "debaixo de um guarda-sol",
            "sotto un ombrellone", "パラソルの下", "遮阳伞下", "遮陽傘下");
        Near(l, "haystack", "by a haystack", "près d'une meule de foin", "an einem Heuhaufen", "junto a un pajar", "perto de um monte de feno", "perto de um monte de feno",
            "vicino a un covone", "干し草の山のそば", "干草堆旁", "乾草堆旁");
        Near(l, "banner", "under a banner", "sous une bannière", "unter einem Banner", "bajo un estandarte", "debaixo de um estandarte", "debaixo de um estandarte",
            "sotto uno stendardo", "旗の下", "横幅下", "橫幅下");
        Near(l, "cactus", "by a cactus", "près d'un cactus", "an einem Kaktus", "junto a un cactus", "perto de um cacto", "perto de um cato", "vicino a un cactus",
            "サボテンのそば", "仙人掌旁", "仙人掌旁");
        Near(l, "reeds", "in the reeds", "dans les roseaux", "im Schilf", "entre los juncos", "entre os juncos", "entre os juncos", "tra le canne", "あしの茂み", "芦苇丛中", "蘆葦叢中");
        Near(l, "chimney", "by a chimney", "près d'une cheminée", "an einem Schornstein", "junto a una chimenea", "perto de uma chaminé", "perto de uma chaminé",
            "vicino a un comignolo", "えんとつのそば", "烟囱旁", "煙囪旁");
        // Kept distinct from Near_crate by naming the pile in each language; with that word gone,
        // the two places would read nearly alike.
        Near(l, "stack", "by a pile of crates", "près d'une pile de caisses", "an einem Kistenstapel", "junto a una pila de cajas", "perto de uma pilha de caixotes",
            "perto de uma pilha de caixotes", "vicino a una pila di casse", "積まれた木箱のそば", "箱堆旁", "箱堆旁");
        Near(l, "pot", "by a big jar", "près d'une grande jarre", "an einem großen Krug", "junto a una gran vasija", "perto de um grande pote", "perto de um grande pote",
            "vicino a una grande giara", "大きなつぼのそば", "大罐子旁", "大罐子旁");
        Near(l, "bunting", "under the bunting", "sous les guirlandes", "unter den Wimpeln", "bajo los banderines", "debaixo das bandeirinhas", "debaixo das bandeirinhas",
            "sotto le bandierine", "ガーランドの下", "彩旗下", "彩旗下");
        Near(l, "house", "in front of a house", "devant une maison", "vor einem Haus", "delante de una casa", "em frente a uma casa", "em frente a uma casa",
            "davanti a una casa", "家の前", "房子前", "房子前");
    }

    /// <summary>
    /// Adds two rows for one colour, the plain form under Colour_ and the feminine under ColourF_.
    /// All the parameters after the list are strings, so a slip in their order still compiles; mind
    /// that ptPT stands between ptBR and ptBRF.
    /// </summary>
    private static void Colour(List<Term> l, string name, string en, string fr, string frF, string de, string deF, string es, string esF,
        string ptBR, string ptPT, string ptBRF, string ptPTF, string it, string itF, string ja, string zhCN, string zhTW)
    {
        S(l, C + "Colour_" + name, en, fr, de, es, ptBR, ptPT, it, ja, zhCN, zhTW);
        // English, Japanese and Chinese repeat their plain text, so the feminine row is filled in
        // each language and a lookup needs no fallback. For red it holds a red, rouge, roter,
        // roja, vermelha twice, rossa, and then the Japanese and Chinese as before.
        S(l, C + "ColourF_" + name, en, frF, deF, esF, ptBRF, ptPTF, itF, ja, zhCN, zhTW);
    }

    /// <summary>
    /// Puts what behind Do_, so Balloon is found under Light/Clue_Do_Balloon. It takes one Spanish
    /// text but two Portuguese ones, because the verb forms differ: segurando in Brazil, a segurar
    /// in Portugal.
    /// </summary>
    private static void Do(List<Term> l, string what, string en, string fr, string de, string es, string ptBR, string ptPT, string it, string ja,
        string zhCN, string zhTW) => S(l, C + "Do_" + what, en, fr, de, es, ptBR, ptPT, it, ja, zhCN, zhTW);

    /// <summary>
    /// Shaped like Do but under its own prefix, so one name can stand in both groups: Fish is a
    /// fish in the hand there and the act of fishing here.
    /// </summary>
    private static void Move(List<Term> l, string how, string en, string fr, string de, string es, string ptBR, string ptPT, string it, string ja,
        string zhCN, string zhTW) => S(l, C + "Move_" + how, en, fr, de, es, ptBR, ptPT, it, ja, zhCN, zhTW);

    /// <summary>
    /// kind goes into the key unchanged. It has to match the looked-up name letter for letter, case
    /// included, or the lookup in StoryClues gives null.
    /// </summary>
    private static void Near(List<Term> l, string kind, string en, string fr, string de, string es, string ptBR, string ptPT, string it, string ja,
        string zhCN, string zhTW) => S(l, C + "Near_" + kind, en, fr, de, es, ptBR, ptPT, it, ja, zhCN, zhTW);
}
