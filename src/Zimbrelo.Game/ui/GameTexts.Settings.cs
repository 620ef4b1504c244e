namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the settings screen and its gear buttons. The two languages' names read the same in both.</summary>
    private static readonly (string Portuguese, string English)[] Settings =
    [
        ("Ajustes", "Settings"),
        ("Volume geral", "Master volume"),
        ("Música", "Music"),
        ("Efeitos", "Effects"),
        ("Sem som", "Mute"),
        ("Idioma", "Language"),
        ("Sistema", "System"),
        ("Português", "Português"),
        ("English", "English"),
        ("Tela cheia", "Fullscreen"),
        ("Pausar quando a janela perde o foco", "Pause when the window loses focus"),
        ("Silenciar quando a janela perde o foco", "Mute when the window loses focus"),
        ("Microfone no Modo Avatar", "Microphone in Avatar Mode"),
        ("Ligado", "On"),
        ("Desligado", "Off"),
        ("Controles", "Controls"),
        ("Setas ou A/D: trocar de faixa", "Arrows or A/D: change lane"),
        ("Cima, W ou Espaço: pular", "Up, W or Space: jump"),
        ("Baixo ou S: deslizar", "Down or S: slide"),
        ("Arrastar com o mouse: deslizar na tela", "Drag with the mouse: swipe"),
        ("P ou Esc: pausar a corrida", "P or Esc: pause the run"),
        ("Setas, Tab e Enter: escolher nos menus", "Arrows, Tab and Enter: choose in the menus"),
        ("Esc: voltar ou fechar", "Esc: back or close"),
        ("Controle: direcional, A, B e Start", "Gamepad: d-pad, A, B and Start"),
        ("F11: tela cheia · F12: captura de tela", "F11: fullscreen · F12: screenshot"),
    ];
}
