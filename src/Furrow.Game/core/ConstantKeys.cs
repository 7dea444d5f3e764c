/// <summary>The game's own save keys.</summary>
public static class ConstantKeys
{
    public const string PP_WorldTiles = "w_tiles";
    public const string PP_ElementState = "w_elements";
    public const string PP_WorkerLevel = "w_level";
    public const string PP_SessionCount = "session_count";
    public const string PP_TutoStep = "tuto_step";
    public const string PP_CharacterPosition = "c_position_";
    public const string PP_ReviewAsked = "rewiew_asked";
    public const string PP_PlayTime = "play_time";

    /// <summary>Land blocs owed for tiles bought whose bloc had not reached the player yet (credited at the next start).</summary>
    public const string PP_PendingBlocs = "w_pending_blocs";

    /// <summary>Land counter above which the store review is asked (a threshold, not a key).</summary>
    public const int BlocsForReview = 5;
}
