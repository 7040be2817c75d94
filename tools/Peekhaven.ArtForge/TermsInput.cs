namespace Peekhaven.ArtForge;

public static partial class TermsTable
{
    /// <summary>The hints beside the pad's buttons and the mouse's gestures. Back and Pause reuse "Light/Back" and "Light/Pause".</summary>
    private static void InputHints(List<Term> l)
    {
        P(l, "Light/HintMove", "Move", "Déplacer", "Bewegen", "Mover", "Mover", "Muovi", "移動", "移动", "移動");
        P(l, "Light/HintZoom", "Zoom", "Zoom", "Zoomen", "Zoom", "Zoom", "Zoom", "ズーム", "缩放", "縮放");
        P(l, "Light/HintTarget", "Choose target", "Choisir la cible", "Ziel wählen", "Elegir objetivo", "Escolher alvo",
            "Scegli bersaglio", "ターゲット選択", "选择目标", "選擇目標");
        P(l, "Light/HintSelect", "Select", "Choisir", "Auswählen", "Seleccionar", "Selecionar", "Seleziona", "決定", "确定", "確定");
    }
}
