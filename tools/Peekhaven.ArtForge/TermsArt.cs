namespace Peekhaven.ArtForge;

// Level titles and notebook category names, keyed as the art's content files name them.
// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    private static void Art(List<Term> l)
    {
    }
}
