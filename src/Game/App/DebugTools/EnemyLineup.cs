using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.App.DebugTools;

/// <summary>
/// For telling the enemy kinds apart: one of every enemy template (content/templates/enemies and its folders) stands
/// still before the camera: the wave kinds in a row for each way they may face (towards the camera, sideways, away, as
/// they come down the roads), the bosses behind them. The EnemyLineup scene holds it.
/// </summary>
public sealed class EnemyLineup : Component
{
    /// <summary>Where the middle of the first row stands, and the room each figure of a row takes.</summary>
    public Vector3 KindsRow = new(0, 0, -1.5f);
    public float KindsSpacing = 2.4f;
    /// <summary>From one row of wave kinds to the next.</summary>
    public Vector3 RowStep = new(0, 0, -2.2f);
    public Vector3 BossRow = new(0, 0, 3.5f);
    public float BossSpacing = 4.5f;
    /// <summary>The wave kinds' turn about the vertical in each row, in degrees: 180 faces the battle camera. Bosses take the first.</summary>
    public float[] Facings = { 180f };

    private const string Folder = "content/templates/enemies/";

    protected override void OnFirstRun()
    {
        var kinds = new List<Template>();
        var bosses = new List<Template>();
        var content = Engine.Loop.World.Current.Content;
        foreach (var name in content.Names(ContentKind.Templates))
        {
            var file = content.FileLabel(ContentKind.Templates, name);
            if (!file.StartsWith(Folder, StringComparison.Ordinal)) continue;
            (file.IndexOf('/', Folder.Length) < 0 ? kinds : bosses).Add(content.LoadTemplate(name));
        }
        for (var r = 0; r < Facings.Length; r++) Place(kinds, KindsRow + RowStep * r, KindsSpacing, Facings[r]);
        if (Facings.Length > 0) Place(bosses, BossRow, BossSpacing, Facings[0]);
    }

    private static void Place(List<Template> row, Vector3 middle, float spacing, float facing)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
        for (var i = 0; i < row.Count; i++)
        {
            var at = middle + new Vector3((i - (row.Count - 1) / 2f) * spacing, 0, 0);
            StandStill(Instances.Create(row[i], at, turn));
        }
    }

    // Only the look stays: the body, its animator's first pose and its shadow; nothing walks, fights or drops.
    private static void StandStill(SceneObject figure)
    {
        var parts = new List<Component>();
        figure.GetComponents(parts);
        foreach (var c in parts)
            if (c is not (Animator or ShapeVisual or Feedback.BlobShadow)) c.Enabled = false;
        figure.FindChild("HealthBar")?.SetActive(false);
    }
}
