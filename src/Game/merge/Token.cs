using System.Globalization;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The item shown on a slot.</summary>
public sealed class Token : Behaviour
{
    public Image? tokenImage;
    public Text? levelText;
    public TokenData? tokenData;
    public int level;

    public int Level { get => level; set => level = value; }

    public TokenData? TokenData
    {
        get => tokenData;
        set { tokenData = value; UpdateToken(); }
    }

    /// <summary>Loads the definition of level <paramref name="_lv"/> for the character on screen and shows it.</summary>
    public void SetToken(int _lv)
    {
        tokenData = TokenDataManager.Instance.GetTokenData(_lv);
        gameObject.SetActive(true);
        UpdateToken();
    }

    public void UpdateToken()
    {
        if (tokenData == null) return;
        level = tokenData.level;
        if (tokenImage != null) tokenImage.sprite = tokenData.sprite;
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the item off its slot (the slot becomes empty) unless <paramref name="isMerge"/>.</summary>
    public void BeDisabled(bool isMerge)
    {
        tokenData = TokenDataManager.Instance.GetTokenData(1);
        if (isMerge) return;
        gameObject.SetActive(false);
        transform.parent?.gameObject.GetComponent<Slot>()?.Clear();
    }
}
