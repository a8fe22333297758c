using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Asks the store's review service for a review; any failure opens the game's store page instead.</summary>
public class GooglePlayManager : Behaviour
{
    public static GooglePlayManager? Instance => World.Current?.Singles.Get<GooglePlayManager>();

    InAppReviewManager? _reviewManager;
    /// <summary>The game's store page (a build setting, see <see cref="ReviewSettings"/>).</summary>
    public string REVIEW_URL = ReviewSettings.DefaultReviewUrl;

    World _world = null!;

    protected override void Awake()
    {
        _world = World;
        Singles.Replace(this);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    public void LaunchReview()
    {
        try
        {
            _reviewManager = new InAppReviewManager(_world);
            var requestFlowOperation = _reviewManager.RequestReviewFlow();
            requestFlowOperation.Completed += OnReviewFlowRequested;
        }
        catch (Exception e)
        {
            OpenUrl();
            _world.Log.Info(e.Message);
        }
    }

    void OnReviewFlowRequested(InAppReviewOperation<InAppReviewInfo> operation)
    {
        if (operation.Error != InAppReviewErrorCode.NoError)
        {
            OpenUrl();
            return;
        }
        var info = operation.GetResult();
        if (info != null)
        {
            _world.Log.Info("인앱리뷰 실행!");
            _reviewManager?.LaunchReviewFlow(info);
        }
        else
        {
            _world.Log.Info("인앱리뷰 실행안됨!");
            OpenUrl();
        }
    }

    public void OpenUrl()
    {
        // The open-URL service takes web addresses only; say so when the page did not open.
        if (!_world.Services.OpenUrl(REVIEW_URL)) _world.Log.Error($"The store page {REVIEW_URL} could not be opened");
    }
}
