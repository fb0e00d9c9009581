using System.Text.Json;
using System.Text.Json.Serialization;

namespace Silkfall.Contracts;

/// <summary>The wire format of every message, generated at build time.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(TokenRequest))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(ProfileDto))]
[JsonSerializable(typeof(ProfilesResponse))]
[JsonSerializable(typeof(ScoreSubmission))]
[JsonSerializable(typeof(SubmitResponse))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(BestsResponse))]
[JsonSerializable(typeof(DailySubmission))]
[JsonSerializable(typeof(DailyStatus))]
[JsonSerializable(typeof(ProblemAnswer))]
[JsonSerializable(typeof(string[]))]
public sealed partial class ContractsJson : JsonSerializerContext;
