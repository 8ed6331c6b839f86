using Game.Replays;

namespace Server.Verification;

/// <summary>
/// A verification worker's answer to one replay, one JSON line on its output; <see cref="OutOfMemory"/>
/// says the game ran out of memory on the way, so the verdict is the worker's failure, not the replay's.
/// A replay that ran to its end also has its answers' figures and what is wrong with its start values, if anything.
/// <see cref="Id"/> is the number the server sent the replay with, as a worker answers each as it ends.
/// </summary>
public sealed record WorkerAnswer(ReplayStatus Status, int? Score, int? Frame, string Line, bool OutOfMemory, AnswerFigures? Figures = null, string? StartProblem = null, int Id = 0);
