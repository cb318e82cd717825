/*
 * Instantiates the selected stage's map once and stores it with its CoursePath on GameManager,
 * where Player.FixedUpdate looks for the path until it finds one. When the stage index wraps round
 * the map list, it also switches one named gate object off and another on.
 */
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Runner;

/// <summary>Creates the chosen stage's course map and hands its path to the course state.</summary>
public sealed class MapSpawner : Behaviour
{
    public List<GameObject> Maps = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null || Maps.Count == 0)
        {
            Debug.LogError("MapSpawner has no course state or no maps; nothing is spawned.");
            return;
        }
        var i = StageStartManager.instance ? StageStartManager.instance!.stageIdx : 0;
        var n = Maps.Count;
        // The double modulo also keeps negative indexes in range: with 5 maps, 7 gives 2 and -1
        // gives 4.
        gm.CurrentMap = Instantiate(Maps[((i % n) + n) % n]);
        gm.spline = gm.CurrentMap.GetComponentInChildren<CoursePath>(includeInactive: true);
        if (i < 1 || i % n != 0) return;
        var moving = GameObject.Find("GateRewardMoving2");
        if (moving is not null) moving.SetActive(false);
        else Debug.LogWarning("The map list wrapped but no active object is named \"GateRewardMoving2\"; nothing switched off.");
        var parent = GameObject.Find("GateRewardMovingParent");
        if (parent is { transform.childCount: > 0 }) parent.transform.GetChild(0).gameObject.SetActive(true);
        else Debug.LogWarning("The map list wrapped but no active \"GateRewardMovingParent\" with a child exists; nothing switched on.");
    }
}
