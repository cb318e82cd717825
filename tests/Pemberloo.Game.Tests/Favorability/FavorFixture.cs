using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Storage;
using Xunit;

namespace Pemberloo.Game.Tests.Favorability;

/// <summary>Runs the real favorability screen headless on an in-memory save.</summary>
internal sealed class FavorFixture : HostRig
{
    public SaveStore Save { get; }

    /// <param name="seed">Writes into the empty save before the screen is built.</param>
    /// <param name="store">Makes the default store (a file store, say); an in-memory store when not given.</param>
    public FavorFixture(Action<SaveStore>? seed = null, Func<SaveStore>? store = null)
    {
        Save = store?.Invoke() ?? SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions());
        BuildOrder.Register(SceneNames.Favorability);
        seed?.Invoke(Save);
        Open();
    }

    /// <summary>Opens (or reopens) the screen: built at the end of one frame, first-frame steps in the next.</summary>
    public void Open()
    {
        SceneManager.LoadScene(FavorabilityScene.SceneName);
        Host.Step(2);
    }

    public FavorabilityManager Fm => FavorabilityManager.Instance!;

    public Slot SlotAt(int i) => Fm.slots!.GetChild(i).GetComponent<Slot>()!;

    /// <summary>The levels the board shows, 0 for an empty slot.</summary>
    public int[] Board()
    {
        var levels = new int[FavorabilityScene.SlotCount];
        for (var i = 0; i < levels.Length; i++)
        {
            var slot = SlotAt(i);
            var shown = slot.token!.gameObject.activeSelf;
            Assert.Equal(slot.IsOccupied, shown);
            levels[i] = slot.IsOccupied ? slot.token.level : 0;
        }
        return levels;
    }

    public List<SlotState> SavedBoards() => Save.Load<List<SlotState>>("slotstatesList");

    public static Vector2 Centre(GameObject go) => ((RectTransform)go.transform).GetScreenRect().center;

    public Vector2 SlotCentre(int i) => Centre(SlotAt(i).gameObject);

    public void Drag(Vector2 from, Vector2 to)
    {
        Host.Drag(from, to, 0.3f);
        Host.Step(2);
    }

    public void Tap(GameObject go)
    {
        Host.Tap(Centre(go));
        Host.Step(2);
    }

    /// <summary>Seeds a board for character 0 (length <see cref="FavorabilityScene.SlotCount"/>, padded with 0).</summary>
    public static Action<SaveStore> WithBoard(int gems, params int[] levels) => save =>
    {
        var boards = new List<SlotState>();
        for (var c = 0; c < FavorabilityScene.Characters.Count; c++)
        {
            var s = new SlotState { slotStates = Enumerable.Repeat(0, FavorabilityScene.SlotCount).ToList() };
            if (c == 0)
                for (var i = 0; i < levels.Length; i++) s.slotStates[i] = levels[i];
            boards.Add(s);
        }
        save.Save("slotstatesList", boards);
        save.Save("gems", gems);
    };

    public static int[] Padded(params int[] levels)
    {
        var all = new int[FavorabilityScene.SlotCount];
        levels.CopyTo(all, 0);
        return all;
    }
}
