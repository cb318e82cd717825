namespace Pemberloo.Game.WorldMap;

/// <summary>Carries the chosen stage index from the world map into the course and back; survives scene loads.</summary>
public sealed class StageStartManager : Behaviour
{
    public static StageStartManager? instance;

    public int stageIdx;

    public int StageIdx
    {
        get => stageIdx;
        set => stageIdx = value;
    }

    protected override void Awake()
    {
        if (instance)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void StartRunning() { }
}
