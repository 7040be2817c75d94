namespace Peekhaven.Engine.Text;

/// <summary>
/// Where a line may break: after a space, and around characters of scripts written without spaces, except
/// that closing punctuation, small kana and the long-vowel mark never start a line and opening brackets
/// never end one (kinsoku). Latin words stay whole.
/// </summary>
public static class LineBreaks
{
    /// <summary>True when a line may end after <paramref name="before"/> and the next start at <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (TextLayout.IsBreakingSpace(after) || after == '\n')
        {
            return false; // spaces hang at the end of the line they follow
        }

        if (TextLayout.IsBreakingSpace(before))
        {
            return true;
        }

        if (IsNoStart(after) || IsNoEnd(before))
        {
            return false;
        }

        return TextLayout.IsCjk(before) || TextLayout.IsCjk(after);
    }

    /// <summary>Characters that must not begin a line.</summary>
    public static bool IsNoStart(int c) => c switch
    {
        // closing brackets and sentence marks, Latin and full width
        ')' or ']' or '}' or '.' or ',' or '!' or '?' or ':' or ';' or '%' or '…' or '‥' or '’' or '”' or '»' => true,
        '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '］' or '｝' or '」' or '』' or '】' or '〕'
            or '〉' or '》' or '〗' or '〙' or '〛' or '｣' or '・' or '･' or '゛' or '゜' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ'
            or '々' or '〻' or '～' or '〜' => true,
        // the long-vowel mark and the small kana
        'ー' or 'ｰ' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        'ｧ' or 'ｨ' or 'ｩ' or 'ｪ' or 'ｫ' or 'ｯ' or 'ｬ' or 'ｭ' or 'ｮ' => true,
        _ => c >= 0x31F0 && c <= 0x31FF, // katakana phonetic extensions (small ku, shi, …)
    };

    /// <summary>Characters that must not end a line.</summary>
    public static bool IsNoEnd(int c) => c switch
    {
        '(' or '[' or '{' or '‘' or '“' or '«' or '¿' or '¡' => true,
        '（' or '［' or '｛' or '「' or '『' or '【' or '〔' or '〈' or '《' or '〖' or '〘' or '〚' or '｢' => true,
        _ => false,
    };
}
