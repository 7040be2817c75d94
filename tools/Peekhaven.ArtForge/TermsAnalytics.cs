namespace Peekhaven.ArtForge;

public static partial class TermsTable
{
    private static void Analytics(List<Term> l)
    {
        // The settings row that switches the play statistics off.
        T(l, "Light/Analytics", "Usage statistics", "Statistiques d'utilisation", "Nutzungsstatistiken", "Estadísticas de uso",
            "Estadísticas de uso", "Estatísticas de uso", "Estatísticas de utilização", "Statistiche di utilizzo", "利用状況の統計",
            "使用情况统计", "使用情況統計");
    }
}
