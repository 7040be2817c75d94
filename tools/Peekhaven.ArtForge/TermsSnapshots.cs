namespace Peekhaven.ArtForge;

public static partial class TermsTable
{
    /// <summary>Photo mode's share card. The rating card uses "Heavy/ReviewPrompt", "Light/Rate" and "Light/Later".</summary>
    private static void Snapshots(List<Term> l)
    {
        T(l, "Light/PhotoSaved", "Photo saved", "Photo enregistrée", "Foto gespeichert", "Foto guardada", "Foto guardada",
            "Foto salva", "Fotografia guardada", "Foto salvata", "写真を保存しました", "照片已保存", "照片已儲存");
        T(l, "Heavy/PhotoNotSaved", "The photo could not be saved.", "La photo n'a pas pu être enregistrée.",
            "Das Foto konnte nicht gespeichert werden.", "No se ha podido guardar la foto.", "No se pudo guardar la foto.",
            "Não foi possível salvar a foto.", "Não foi possível guardar a fotografia.", "Impossibile salvare la foto.",
            "写真を保存できませんでした。", "无法保存照片。", "無法儲存照片。");

        // Opening a file, which some languages say differently from opening a present.
        T(l, "Light/OpenPhoto", "Open", "Ouvrir", "Öffnen", "Abrir", "Abrir", "Abrir", "Abrir", "Apri", "開く", "打开", "開啟");
    }
}
