namespace UserLibrary;

/// <summary>The base player record: nickname, best score and coins.</summary>
public class User
{
    public User() { }

    public User(string? nickName, int score, int money)
    {
        NickName = nickName;
        Score = score;
        Money = money;
    }

    public string? NickName { get; set; }
    public int Score { get; set; }
    public int Money { get; set; }
}
