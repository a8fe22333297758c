using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The stage caption; stages count from 1 on screen.</summary>
public class StageText : Behaviour
{
    public Text? txt;

    protected override void Start()
    {
        txt = GetComponent<Text>();
        var gm = GameManager.Instance;
        if (txt == null || gm == null) return;
        txt.text = "Stage " + (gm.StageNum + 1);
    }
}
