namespace Silkfall.Contracts;

/// <summary>What a new install is given: who it is, and the secret that proves it. The secret is shown once.</summary>
public sealed record RegisterResponse(string PlayerId, string Secret);

/// <summary>Trades an install's secret for a short-lived token.</summary>
public sealed record TokenRequest(string PlayerId, string Secret);

/// <summary>A bearer token, when it stops working by the service's clock, and how long it lasts from now.</summary>
public sealed record TokenResponse(string Token, DateTime ExpiresAtUtc, int ExpiresInSeconds);

/// <summary>A new display name; null or blank for the default one.</summary>
public sealed record NameRequest(string? Name);

/// <summary>A player's public face.</summary>
public sealed record ProfileDto(string PlayerId, string Name);

/// <summary>Profiles of the ids asked, in the order asked; unknown ids are left out.</summary>
public sealed record ProfilesResponse(IReadOnlyList<ProfileDto> Profiles);

/// <summary>
/// One value of one run for one board. The run's id makes a repeat harmless; its game time and
/// fireflies are what the service checks the value against.
/// </summary>
/// <param name="RunKey">Names the run among every run of the install.</param>
/// <param name="GameSeconds">Game time the run has lasted, revives included.</param>
/// <param name="Fireflies">Fireflies the run has caught so far, which is its level.</param>
/// <param name="Distance">Depth the run has reached.</param>
public sealed record ScoreSubmission(string Board, long Value, string RunKey, double GameSeconds, int Fireflies, int Distance);

/// <summary>Whether the board's kept value went up, and what it is now.</summary>
public sealed record SubmitResponse(bool Raised, long Best);

/// <summary>One row of a board.</summary>
public sealed record BoardRow(int Rank, string PlayerId, string Name, long Value);

/// <summary>A page of a board, best first, and the asking player's own row when they have one.</summary>
public sealed record BoardPage(string Board, string Scope, IReadOnlyList<BoardRow> Rows, BoardRow? Own);

/// <summary>A player's all-time best on each board they have a value on.</summary>
public sealed record BestsResponse(IReadOnlyDictionary<string, long> Bests);

/// <summary>The part of a problem answer a client acts on: its type says which problem it is.</summary>
public sealed record ProblemAnswer(string? Type, string? Title, int? Status);

/// <summary>The path pieces and limits both sides agree on.</summary>
public static class ApiPaths
{
    public const string VERSION = "/v1";

    public const string SCOPE_TODAY = "today";

    public const string SCOPE_ALL_TIME = "all";

    /// <summary>The most rows one page may ask for.</summary>
    public const int MAX_PAGE = 100;

    /// <summary>The most player ids one profiles request may ask for.</summary>
    public const int MAX_PROFILE_IDS = 100;

    /// <summary>
    /// The problem type of an answer about a player the service does not know (its boards were reset):
    /// the install registers anew rather than staying signed out.
    /// </summary>
    public const string UNKNOWN_PLAYER = "unknown-player";
}
