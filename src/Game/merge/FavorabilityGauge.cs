/*
 * Draws the favour bar and places one button per grade target along it. InitGauge wires and
 * positions the buttons at start; SetGauge, which FavorabilityManager calls after a gain or a
 * character change, updates the fill and which buttons can be pressed. A click opens the grade's
 * illustration through the manager, then InactiveHightLight stops the button's particles and
 * clears the new-grade flag. Each child of btns is expected to hold its particle effect as child 0
 * and its Button as child 1.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The favour bar with one button per grade along it; a reached grade's button opens its illustration.</summary>
public sealed class FavorabilityGauge : Behaviour
{
    // Grade marks sit on this fixed favour scale, whatever a character's maximum.
    public const float MarkScale = 160f;

    public Slider? favorSlider;
    public M_Character? currentChar;
    public Transform? btns;

    /// <summary>What each grade button's click actions read.</summary>
    public sealed record GradeButton(int grade, GameObject btn, FavorabilityGauge gauge);

    readonly List<GradeButton> _records = new();
    public IReadOnlyList<GradeButton> Records => _records;

    protected override void Start() => InitGauge();

    public void InitGauge()
    {
        var fm = FavorabilityManager.Instance;
        if (fm == null || btns == null) return;
        float favour = fm.GetFavor();
        float width = favorSlider != null ? Canvas.RectTransformOf(favorSlider.gameObject).rect.width : 0f;
        _records.Clear();
        for (int i = 0; i < fm.favorGradeTargetList.Count; i++)
        {
            var go = btns.GetChild(i).gameObject;
            go.SetActive(true);
            var record = new GradeButton(i, go, this);
            _records.Add(record);
            var button = Pressable(go);
            if (button != null)
            {
                // InitGauge is public and can run again; without this each run would add another
                // pair of click actions.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => FavorabilityManager.Instance?.ShowCharIllust(record.grade));
                button.onClick.AddListener(() => record.gauge.InactiveHightLight(record.btn));
            }
            float target = fm.favorGradeTargetList[i];
            var rt = Canvas.RectTransformOf(go);
            // Target 40 on a bar 400 wide gives 40 / 160 * 400 - 200 = -100; subtracting half the
            // width makes the bar's middle zero.
            rt.anchoredPosition = new Vector2(target / MarkScale * width - width * 0.5f, go.transform.localPosition.Y);
            if (button != null) button.interactable = favour >= target;
        }
    }

    /// <summary>
    /// The fill is favour as a fraction of the character's maximum, while the buttons compare the
    /// raw favour with their targets.
    /// </summary>
    public void SetGauge(float fill)
    {
        if (favorSlider != null) favorSlider.value = fill;
        var fm = FavorabilityManager.Instance;
        if (fm == null || btns == null) return;
        float favour = fm.GetFavor();
        for (int i = 0; i < fm.favorGradeTargetList.Count && i < btns.childCount; i++)
        {
            var button = Pressable(btns.GetChild(i).gameObject);
            if (button != null) button.interactable = favour >= fm.favorGradeTargetList[i];
        }
    }

    public void HighLightNewBtn(int _grade)
    {
        if (btns == null || _grade < 0 || _grade >= btns.childCount) return;
        Light(btns.GetChild(_grade).gameObject)?.Play();
    }

    public void InactiveHightLight(GameObject _btn)
    {
        Light(_btn)?.Stop();
        var fm = FavorabilityManager.Instance;
        // GainFavor raises the stored grade and this flag but leaves the portrait; the click swaps
        // it here, and clearing the flag keeps later clicks from doing so again.
        if (fm != null && fm.newGradeUnlocked)
        {
            fm.newGradeUnlocked = false;
            fm.ChangeNewCharImg();
        }
    }

    static ParticleSystem? Light(GameObject gradeBtn) =>
        gradeBtn.transform.childCount > 0 ? gradeBtn.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;

    static Button? Pressable(GameObject gradeBtn) =>
        gradeBtn.transform.childCount > 1 ? gradeBtn.transform.GetChild(1).gameObject.GetComponent<Button>() : null;
}
