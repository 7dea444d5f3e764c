using System.Text.Json;
using Furrow.Engine.Scenes;

namespace Furrow.Sdk.Review;

/// <summary>
/// The in-app review service, kept on this machine: a request hands out review information on the next
/// frame; a launch shows a small star dialog over the game and completes when the player closes it. The
/// answer goes to its own file in the data folder ("review.json"), never to the caller, and once the
/// player has answered, later launches show nothing, as a store's quota would. Nothing leaves the machine.
/// </summary>
public sealed class LocalReviewService
{
    public const string AnswerFileName = "review.json";

    private readonly Scene m_scene;
    private LocalReviewDialog? m_dialog;
    private bool m_answeredInMemory;

    public LocalReviewService(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        m_scene = scene;
    }

    /// <summary>The name the dialog asks about.</summary>
    public string AppName { get; init; } = "this game";

    /// <summary>Where the answer is kept; none when the scene has no data folder (then it is only remembered in memory).</summary>
    public string? AnswerPath => m_scene.DataFolder is { } folder ? Path.Combine(folder, AnswerFileName) : null;

    /// <summary>Whether the player has already answered (the dialog is then not shown again).</summary>
    public bool HasAnswered => m_answeredInMemory || ReadAnswer() is not null;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsShowing => m_dialog is { IsShowing: true };

    /// <summary>Asks for review information; <paramref name="done"/> runs on the next frame, on the main thread.</summary>
    public void RequestReviewFlow(Action<ReviewInfo?, ReviewErrorCode> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Dialog().After(() => done(new ReviewInfo(), ReviewErrorCode.NoError));
    }

    /// <summary>
    /// Shows the review dialog for <paramref name="info"/>; <paramref name="done"/> runs when it is closed, or
    /// at once when nothing is shown (already answered). The caller never learns what the player chose.
    /// </summary>
    public void LaunchReviewFlow(ReviewInfo? info, Action<ReviewErrorCode> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (info is null || info.Used)
        {
            done(ReviewErrorCode.InvalidRequest);
            return;
        }

        info.Used = true;
        if (HasAnswered || IsShowing)
        {
            done(ReviewErrorCode.NoError);
            return;
        }

        Dialog().Show(AppName, stars =>
        {
            if (stars > 0)
            {
                Keep(stars);
            }

            done(ReviewErrorCode.NoError);
        });
    }

    /// <summary>The stars kept in the answer file, or none (no file, unreadable, or no answer yet).</summary>
    public int? ReadAnswer()
    {
        var path = AnswerPath;
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("stars", out var stars) && stars.TryGetInt32(out var value) && value is >= 1 and <= 5 ? value : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            m_scene.Log.Warning("Review answer in " + path + " could not be read (" + ex.Message + "); it counts as not answered");
            return null;
        }
    }

    private void Keep(int stars)
    {
        m_answeredInMemory = true;
        var path = AnswerPath;
        if (path is null)
        {
            return;
        }

        // Written beside and moved over, so a crash never leaves half a file.
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, "{\"stars\": " + stars.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}\n");
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_scene.Log.Warning("Review answer could not be kept in " + path + ": " + ex.Message);
        }
    }

    private LocalReviewDialog Dialog()
    {
        if (m_dialog is { IsDestroyed: false })
        {
            return m_dialog;
        }

        m_dialog = LocalReviewDialog.Create(m_scene);
        return m_dialog;
    }
}
