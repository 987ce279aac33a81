using Lotto645.App.Scene;
using Lotto645.Engine;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App;

/// <summary>Builds the whole app into a game: the scene and the controllers bound to it.</summary>
public static class LottoApp
{
    public const string WindowTitle = "로또 645";

    public static LottoScene Build(Game game)
    {
        var scene = LottoScene.Build(game);
        var shell = scene.UiCanvas.AddBehaviour(new FirstSceneShell(scene));
        for (int i = 0; i < 5; i++)
        {
            int tab = i;
            Ui.Bind(scene.TopButtons[i], $"Btn_TopUI({tab})", () => shell.Select(tab));
        }
        return scene;
    }

    /// <summary>Tab switching and the logo until the main controller takes them over.</summary>
    private sealed class FirstSceneShell : Behaviour
    {
        private readonly LottoScene _scene;
        public FirstSceneShell(LottoScene scene) => _scene = scene;
        public int Current { get; private set; } = 1;

        public override void Awake() => StartRoutine(HideLogo());

        private IEnumerator<object?> HideLogo()
        {
            yield return Wait.Realtime(3);
            _scene.Logo.SetActive(false);
        }

        public void Select(int tab)
        {
            Log.Info($"Btn_TopUI({tab})");
            if (tab == Current) return;
            Current = tab;
            var panels = _scene.TabPanels;
            int[][] shown = { new[] { 0 }, new[] { 1, 2 }, new[] { 3 }, new[] { 4 }, new[] { 5 } };
            for (int p = 0; p < panels.Length; p++) panels[p].SetActive(shown[tab].Contains(p));
            for (int b = 0; b < 5; b++)
            {
                _scene.TopButtons[b].Image!.Sprite = b == tab ? Theme.TabOn : Theme.TabOffSprite;
                _scene.TopButtonLabels[b].Color = b == tab ? Color.White : Theme.TabOff;
            }
        }
    }
}
