namespace Skyburst.Game.Show;

/// <summary>A show as it is saved: the articles in their numbered order, the fuse chains between them and the fuse's burning speed.</summary>
public sealed record ShowPlan(string Name, float FuseSpeed, IReadOnlyList<ShowArticle> Articles, IReadOnlyList<FuseLink> Chains)
{
    public const float DefaultFuseSpeed = 2f;
    public const float MinFuseSpeed = 0.2f;
    public const float MaxFuseSpeed = 20f;
    /// <summary>Latest cue a show may hold, in seconds.</summary>
    public const float MaxCue = 600f;
    public const int MaxArticles = 200;
    public const int MaxChains = 400;
    public const int MaxNameLength = 60;
}
