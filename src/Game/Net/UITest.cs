/*
 * Connects three buttons of a test screen to a ConnectionServer on the same object and prints what
 * comes back. A press only starts a request with the text of the input fields; the result arrives
 * through the client's events, whose handlers rebuild the rows under content or overwrite the
 * single line in textUserInfo. Look-up, user change and rename share that line, so the latest
 * answer replaces the one before. OnFirstRun must have run before a press is handled, since it
 * sets the client and then subscribes the buttons.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Net;

/// <summary>
/// A developer screen for trying the leaderboard server by hand: the table, a look-up and a rename,
/// each answer of the client on the same object printed on screen.
/// </summary>
public sealed class UITest : Component
{
    public Transform? content;
    public Template? rowTemplate;
    public UIButton? updateTableButton;
    public UIButton? addUserButton;
    public UIButton? getUserInfoButton;
    public UIButton? changeNameButton;
    public UIInputField? nickNameFI;
    public UIInputField? scoreFI;
    public UIInputField? newNameFI;
    public UIText? textUserInfo;
    /// <summary>
    /// Used twice: as the count asked of the server and as the cap on rows drawn from its answer.
    /// </summary>
    public int countTable = 50;
    /// <summary>Where row i + 1 sits relative to row i, and where a new column starts, in reference pixels.</summary>
    public Vector2 rowStep = new(0, -40);
    public Vector2 columnStep = new(640, 0);
    public int rowsPerColumn = 25;

    private ConnectionServer? server;
    private readonly List<SceneObject> currentUser = new();

    [NotContent] public ConnectionServer? Server => server;

    protected override void OnFirstRun()
    {
        Log.Write("!!! CHECK!");
        // A client already on the object is reused, so answers to requests another component makes
        // through it show up here too.
        server = GetComponent<ConnectionServer>() ?? Object.AddComponent<ConnectionServer>();
        if (updateTableButton != null) updateTableButton.OnClick += PressUpdateTable;
        if (getUserInfoButton != null) getUserInfoButton.OnClick += PressGetUserInfo;
        if (changeNameButton != null) changeNameButton.OnClick += PressChangeName;
        // addUserButton is on the screen but sends nothing.
        server.OnGetUsersInfo += UpdateTable;
        server.OnGetUserInfo += GetUser;
        server.OnChangeUserInfo += ChangeUser;
        server.OnChangeName += ChangeName;
    }

    /// <summary>
    /// Mirrors OnFirstRun: each handler added there needs its removal here, or the client and
    /// buttons would keep calling a destroyed screen. The client is null if OnFirstRun never ran.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (updateTableButton != null) updateTableButton.OnClick -= PressUpdateTable;
        if (getUserInfoButton != null) getUserInfoButton.OnClick -= PressGetUserInfo;
        if (changeNameButton != null) changeNameButton.OnClick -= PressChangeName;
        if (server == null) return;
        server.OnGetUsersInfo -= UpdateTable;
        server.OnGetUserInfo -= GetUser;
        server.OnChangeUserInfo -= ChangeUser;
        server.OnChangeName -= ChangeName;
    }

    private void PressUpdateTable() => server!.GetUsersInfo(countTable);
    private void PressGetUserInfo() => server!.GetUserInfo(nickNameFI?.Text ?? "");
    private void PressChangeName() => server!.ChangeName(nickNameFI?.Text ?? "", newNameFI?.Text ?? "");

    public void UpdateTable(List<UserAdvanced> users)
    {
        if (content == null || rowTemplate == null) return;
        // Clears every child of content, not just rows made here, so nothing lasting can be placed
        // under it.
        var rows = content.Object.Children;
        for (var i = 0; i < rows.Count; i++) Instances.Destroy(rows[i]);
        // With countTable 50, an answer of 60 entries is cut to 50; a negative countTable gives 0
        // instead of a negative bound.
        var shown = Math.Min(users.Count, Math.Max(0, countTable));
        if (users.Count > shown) Log.Write($"Leaderboard: the table answer had {users.Count} rows; showing the first {shown}");
        // At least 1, because the layout below divides by it.
        var perColumn = Math.Max(1, rowsPerColumn);
        var number = 0;
        for (var i = 0; i < shown; i++)
        {
            var user = users[i];
            if (user == null) continue;
            // Counts drawn rows apart from i, so a null entry leaves no gap: A, null, B become 1
            // and 2.
            number++;
            var row = Instances.Create(rowTemplate, content);
            // Zero-based place in the grid: at 25 rows per column, index 26 is column 1, row 1,
            // which moves the row by (640, -40) from the template's own position.
            var index = number - 1;
            if (row.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition += rowStep * (index % perColumn) + columnStep * (index / perColumn);
            var label = row.GetComponentInChildren<UIText>();
            if (label != null)
                label.Text = number.ToString(CultureInfo.InvariantCulture) + ": " + (user.NickName ?? "") + " has score: " +
                             user.Score.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GetUser(UserAdvanced user)
    {
        if (textUserInfo == null) return;
        // A null user and an empty nickname both count as not found; a non-empty nick therefore
        // proves user is not null below.
        var nick = user?.NickName ?? "";
        textUserInfo.Text = nick != ""
            ? "user " + nick + " has " + user!.Score.ToString(CultureInfo.InvariantCulture) + " pooints"
            : "такого юзера не существует ";
    }

    public void ChangeUser()
    {
        if (textUserInfo != null) textUserInfo.Text = "обновили, добавили юзера";
    }

    public void ChangeName(string str)
    {
        if (textUserInfo != null) textUserInfo.Text = str;
    }
}
