using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>One row of the play dialog's ranking: picture, first name, time, rank and trophy.</summary>
public sealed class FriendsScoreWindow : Component
{
    public const string DisplayTime = "{0}:{1:00}";

    public Image Photo = null!;
    public Text Name = null!;
    public Text Score = null!;
    public Text Rank = null!;
    public Image Trophy = null!;
    /// <summary>Index 0 silver, index 1 gold.</summary>
    public Sprite[] Trophies = [];

    /// <summary>A friend's row: race this friend's run as the ghost, or watch it; hidden on the player's own row.</summary>
    public Button? Race;
    public Button? Watch;

    /// <summary>Whose row this is, as <see cref="SetData"/> filled it.</summary>
    public string Id { get; private set; } = "";

    public void SetData(string ID, string name, string rank, int score, int crown)
    {
        Id = ID;
        Name.Value = name;
        Race?.Element.SetActive(ID != GlobalVars.FacebookID);
        Watch?.Element.SetActive(ID != GlobalVars.FacebookID);
        Rank.Value = "#" + rank;
        Score.Value = string.Format(CultureInfo.InvariantCulture, DisplayTime, score / 100, score % 100);

        // silver and gold show their cups; anything else (none, complete, or a code the game does not know) none
        int cup = crown - 2;
        bool shown = cup >= 0 && cup < Trophies.Length && crown <= 3;
        Trophy.Element.SetActive(shown);
        if (shown)
            Trophy.Sprite = Trophies[cup];

        if (ID == GlobalVars.FacebookID)
        {
            if (GlobalVars.FacebookPhoto is { } own)
                FriendPictures.Show(Photo, own);
        }
        else
        {
            FriendPictures.ShowFriend(Photo, ID, keep: false);
        }
    }
}
