/*
 * Per-character lists indexed by currentCharNo hold the progress that slots, items, the gauge and
 * labels read through Instance. Awake loads and repairs those lists before anything indexes them,
 * and Start then fills the board and gauge. From there GainFavor raises favour and grade,
 * ChangeNextChar and ChangePrevChar move between unlocked characters, and SaveFavorData copies the
 * visible slots back into the lists before storing them. The visible board must therefore belong
 * to currentCharNo whenever a save runs.
 */
using System.Collections;
using System.Globalization;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The merge model: characters, favour and grades, each character's board, the scene's gems and the character on
/// screen; loads it all once and writes it all after every change of the board.
/// </summary>
public sealed class FavorabilityManager : Behaviour
{
    /// <summary>
    /// Null when there is no current world or no manager registered in it, so callers check before
    /// use.
    /// </summary>
    public static FavorabilityManager? Instance => World.Current?.Singles.Get<FavorabilityManager>();

    public List<M_Character> charDataList = new();
    public List<float> favorabilityList = new();
    public List<float> favorGradeTargetList = new();
    public List<int> favorGradetList = new();
    /// <summary>
    /// Loaded and saved under its own key; the board itself is read from slotstatesList.
    /// </summary>
    public List<int> slotStateList = new();
    public List<Sprite?> backImgList = new();
    public List<SlotState> slotstatesList = new();
    public M_Character? currentChar;
    public FavorabilityGauge? fGauge;
    public Transform? slots;
    public Image? cur_characterImg;
    public Image? backgroundImg;
    public GameObject? showCurrentImg;
    public GameObject? buyBtn;
    public Button? nextCharBtn;
    public Button? prevCharBtn;
    public Text? gem_Tmp;
    public int currentCharNo;
    /// <summary>
    /// Changing this refreshes nothing on screen; call SetGemCount and SetBtnPrice afterwards.
    /// </summary>
    public int gems;
    /// <summary>
    /// Index into favorGradeTargetList for the character on screen.
    /// </summary>
    public int currentGrade;
    /// <summary>
    /// Length of the unbroken run of complete characters from index 0, and so also the highest
    /// index the player may switch to, capped at the last character.
    /// </summary>
    public int completeCount;
    /// <summary>
    /// Raised by GainFavor and polled by PortraitHint; nothing in this class lowers it.
    /// </summary>
    public bool newGradeUnlocked;

    /// <summary>Shows the name of the character on screen; optional.</summary>
    public Text? charNameText;

    /// <summary>
    /// The order matters: SetCharacter indexes by the loaded currentCharNo, CheckCompleteChar reads
    /// the currentChar it sets, and the price colour depends on the loaded gems.
    /// </summary>
    protected override void Awake()
    {
        Singles.Replace(this);
        LoadFavorData();
        SetCharacter();
        CheckCompleteChar();
        SetBtnPrice();
    }

    /// <summary>
    /// Slots find their tokens in their own Awake, so the board is filled only now; SetSlot on a
    /// slot without its token would mark it occupied and show nothing.
    /// </summary>
    protected override void Start()
    {
        InitSlots();
        SetBackground();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    public float GetFavor() => favorabilityList[currentCharNo];

    /// <summary>The board of the character on screen, entry = slot.</summary>
    public List<int> CurrentSlotStates() => slotstatesList[currentCharNo].slotStates;

    /// <summary>
    /// Adds favour to the character on screen and lifts the stored grade if a target was reached.
    /// It does not save; the gain is stored by the next SaveFavorData.
    /// </summary>
    public void GainFavor(float _value)
    {
        favorabilityList[currentCharNo] += _value;
        float favour = favorabilityList[currentCharNo];
        // Targets must ascend, as the scan stops at the first one not reached. With targets 0, 50,
        // 120, a favour of 60 gives grade 1.
        for (int idx = 0; idx < favorGradeTargetList.Count; idx++)
        {
            if (favour >= favorGradeTargetList[idx]) currentGrade = idx;
            else break;
        }
        // The stored grade only rises here, so the unlock effects play once per grade; a gain that
        // passes two targets announces just the higher one.
        if (favorGradetList[currentCharNo] < currentGrade)
        {
            newGradeUnlocked = true;
            favorGradetList[currentCharNo] = currentGrade;
            fGauge?.HighLightNewBtn(currentGrade);
            SoundBoard.Play(World, SoundBoard.Cue.GradeUp);
        }
        var effect = cur_characterImg != null && cur_characterImg.transform.childCount > 0
            ? cur_characterImg.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()
            : null;
        if (effect != null)
        {
            // Bigger gains throw more sparks: a gain of 5 gives a rate of 20.
            effect.emissionRate = _value * 3f + 5f;
            effect.Play();
        }
        fGauge?.SetGauge(favour / currentChar!.maxFavor);
        CheckCompleteChar();
    }

    /// <summary>
    /// The slots are the source for the current board, so saving before InitSlots has filled them
    /// would overwrite the loaded levels with 0.
    /// </summary>
    public void SaveFavorData()
    {
        if (slots != null)
        {
            var states = CurrentSlotStates();
            for (int i = 0; i < slots.childCount && i < states.Count; i++)
            {
                var slot = slots.GetChild(i).gameObject.GetComponent<Slot>();
                states[i] = slot != null && slot.IsOccupied && slot.token != null ? slot.token.Level : 0;
            }
        }
        Save.Save(SaveKeys.FavorabilityList, favorabilityList);
        Save.Save(SaveKeys.CurrentCharNo, currentCharNo);
        Save.Save(SaveKeys.SlotStateList, slotStateList);
        Save.Save(SaveKeys.SlotstatesList, slotstatesList);
        Save.Save(SaveKeys.FavorGradetList, favorGradetList);
        Save.Save(SaveKeys.Gems, gems);
    }

    /// <summary>
    /// Missing lists are seeded from the scene's values and stored at once, while damaged ones fall
    /// back without being overwritten here.
    /// </summary>
    public void LoadFavorData()
    {
        var guard = new MergeSaveGuard(Save, Log);
        if (guard.TryInt(SaveKeys.Gems, out int g))
        {
            gems = g;
            SetGemCount();
        }
        favorGradetList = guard.ListOrSeed(SaveKeys.FavorGradetList, favorGradetList);
        favorabilityList = guard.ListOrSeed(SaveKeys.FavorabilityList, favorabilityList);
        if (Save.HasKey(SaveKeys.CurrentCharNo))
            currentCharNo = guard.TryInt(SaveKeys.CurrentCharNo, out int n) ? n : 0;
        else
        {
            currentCharNo = 0;
            Save.Save(SaveKeys.CurrentCharNo, 0);
        }
        slotStateList = guard.ListOrSeed(SaveKeys.SlotStateList, slotStateList);
        slotstatesList = guard.ListOrSeed(SaveKeys.SlotstatesList, slotstatesList);
        // Must come last: it fits the loaded lists and currentCharNo to the characters and slots,
        // which the unchecked indexing elsewhere relies on.
        guard.Repair(this);
    }

    public void SetCharacter()
    {
        currentChar = charDataList[currentCharNo];
        ChangeNewCharImg();
        if (charNameText != null) charNameText.text = currentChar.charName;
    }

    /// <summary>
    /// Uses the stored grade, not currentGrade; a grade without a portrait leaves the old picture.
    /// </summary>
    public void ChangeNewCharImg()
    {
        var images = charDataList[currentCharNo].charImgList;
        int grade = favorGradetList[currentCharNo];
        if (cur_characterImg != null && grade >= 0 && grade < images.Count) cur_characterImg.sprite = images[grade];
    }

    public void SetBackground()
    {
        if (backgroundImg != null && currentCharNo < backImgList.Count) backgroundImg.sprite = backImgList[currentCharNo];
    }

    void CheckCompleteChar()
    {
        completeCount = 0;
        for (int i = 0; i < favorabilityList.Count; i++)
        {
            // Stops at the first incomplete character: favours 160, 40, 160 against a maximum of
            // 160 count as 1.
            if (favorabilityList[i] < currentChar!.maxFavor) break;
            completeCount++;
        }
        if (nextCharBtn != null) nextCharBtn.interactable = completeCount != 0;
        if (prevCharBtn != null) prevCharBtn.interactable = completeCount != 0;
    }

    public void ChangeNextChar()
    {
        int n = currentCharNo + 1;
        // Once every character is complete the count is one past the last; wrap within the list.
        if (n > completeCount || n >= charDataList.Count) n = 0;
        currentCharNo = n;
        // The stored grade is where the next gain starts from, as after a step back.
        currentGrade = favorGradetList[n];
        ShowChanged();
    }

    public void ChangePrevChar()
    {
        int n = currentCharNo - 1;
        // Stepping back from the first character goes to the furthest unlocked one: with 3
        // characters, 1 complete leads to index 1, and all 3 complete to index 2.
        if (n < 0) n = Math.Min(completeCount, charDataList.Count - 1);
        currentCharNo = n;
        currentGrade = favorGradetList[n];
        ShowChanged();
    }

    /// <summary>
    /// Expects currentCharNo to be set already. No save may run before ChangeSlot, or the previous
    /// character's items would be written into the new one's board.
    /// </summary>
    void ShowChanged()
    {
        SetCharacter();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
        SetBackground();
        ChangeSlot();
    }

    public void ChangeSlot() => InitSlots(currentCharNo);

    public void InitSlots() => InitSlots(currentCharNo);

    /// <summary>Fills the board from a character's stored contents (items of the character on screen).</summary>
    public void InitSlots(int _charNo)
    {
        if (slots == null) return;
        // A copy: emptying a slot writes 0 into the current character's list while we read it.
        var states = slotstatesList[_charNo].slotStates.ToList();
        for (int i = 0; i < states.Count && i < slots.childCount; i++)
            slots.GetChild(i).gameObject.GetComponent<Slot>()?.SetSlot(states[i]);
    }

    public void SetGemCount()
    {
        if (gem_Tmp != null) gem_Tmp.text = gems.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Without gems only the colour changes, and the label keeps its text.
    /// </summary>
    public void SetBtnPrice()
    {
        if (buyBtn == null || buyBtn.transform.childCount == 0) return;
        var text = buyBtn.transform.GetChild(0).gameObject.GetComponent<Text>();
        if (text == null) return;
        if (gems >= 1)
        {
            text.text = 1.ToString(CultureInfo.InvariantCulture);
            text.color = new Color(1f, 1f, 1f, 1f);
        }
        else text.color = new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>
    /// The index must lie within charIllustList, and the viewer's second child must carry the
    /// RawImage.
    /// </summary>
    public void ShowCharIllust(int index)
    {
        if (showCurrentImg == null || currentChar == null) return;
        showCurrentImg.SetActive(true);
        var raw = showCurrentImg.transform.GetChild(1).gameObject.GetComponent<RawImage>();
        if (raw == null) return;
        raw.texture = currentChar.charIllustList[index];
        // Undoes any sliding by IllustrationPan, so each picture opens centred.
        Canvas.RectTransformOf(raw.gameObject).anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void BackToMain() => Scenes.LoadScene(SceneNames.Game);

    /// <summary>A passing expression: a random later portrait for 2 s of real time, then the first one.</summary>
    public IEnumerator CharEmotion()
    {
        var images = currentChar!.charImgList;
        // The upper bound is exclusive: 4 portraits give index 1 to 3.
        if (cur_characterImg != null && images.Count > 1) cur_characterImg.sprite = images[Random.Range(1, images.Count)];
        yield return new WaitForSecondsRealtime(2f);
        if (cur_characterImg != null && images.Count > 0) cur_characterImg.sprite = images[0];
    }
}
