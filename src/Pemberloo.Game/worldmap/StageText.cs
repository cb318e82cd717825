namespace Pemberloo.Game.WorldMap;

/// <summary>A label that shows the chosen stage's number, "Stage " and the stage index + 1.</summary>
public sealed class StageText : Behaviour
{
    public TextLabel? txt;

    protected override void Start()
    {
        txt = GetComponent<TextLabel>();
        if (txt is null) return;
        var stageIdx = StageStartManager.instance ? StageStartManager.instance!.stageIdx : 0;
        txt.text = "Stage " + (stageIdx + 1);
    }
}
