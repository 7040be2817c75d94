namespace Peekhaven.ArtForge;

// Columns: en, fr, de, es-ES, es-US, pt-BR, pt-PT, it, ja, zh-CN, zh-TW (S: one Spanish; P: one Spanish, one Portuguese).
public static partial class TermsTable
{
    private static void Notebooks(List<Term> l)
    {
        // The banner across a notebook page while the completion screen shows it
        P(l, "Light/PageComplete", "Complete!", "Complet !", "Vollständig!", "¡Completo!", "Completo!", "Completo!", "コンプリート！", "完成！", "完成！");
    }
}
