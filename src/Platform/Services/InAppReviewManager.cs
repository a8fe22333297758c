namespace CardRunner.Platform;

/// <summary>A client of the store's review service: request a review flow, then launch it with its info.</summary>
public sealed class InAppReviewManager
{
    readonly InAppReview _service;

    /// <summary>Throws when the review service cannot be reached on this device.</summary>
    public InAppReviewManager(World world)
    {
        _service = InAppReview.For(world);
        if (_service.Options.Behaviour == InAppReviewBehaviour.ClientFails)
            throw new InvalidOperationException("The store's review service is not available on this device.");
    }

    public InAppReviewOperation<InAppReviewInfo> RequestReviewFlow()
    {
        var op = new InAppReviewOperation<InAppReviewInfo>();
        _service.RequestCount++;
        _service.World.MainThread.Enqueue(() =>
        {
            switch (_service.Options.Behaviour)
            {
                case InAppReviewBehaviour.RequestFails: op.Complete(InAppReviewErrorCode.ErrorValue, null); break;
                case InAppReviewBehaviour.NoReviewInfo: op.Complete(InAppReviewErrorCode.NoError, null); break;
                default: op.Complete(InAppReviewErrorCode.NoError, new InAppReviewInfo()); break;
            }
        });
        return op;
    }

    /// <summary>Opens the review dialog; the operation completes when it closes. A used or missing info is refused.</summary>
    public InAppReviewOperation<InAppReviewInfo> LaunchReviewFlow(InAppReviewInfo? info)
    {
        var op = new InAppReviewOperation<InAppReviewInfo>();
        _service.World.MainThread.Enqueue(() =>
        {
            if (info == null || info.Used)
            {
                op.Complete(InAppReviewErrorCode.ErrorValue, null);
                return;
            }
            info.Used = true;
            if (_service.Dialog != null && !_service.Dialog.IsDestroyed)
            {
                // One review dialog at a time; a second launch just ends.
                op.Complete(InAppReviewErrorCode.NoError, info);
                return;
            }
            _service.ShownCount++;
            _service.Dialog = InAppReviewDialog.Open(_service.World, _service, () => op.Complete(InAppReviewErrorCode.NoError, info));
        });
        return op;
    }
}
