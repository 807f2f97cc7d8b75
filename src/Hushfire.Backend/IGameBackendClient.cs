/*
 * Declares the calls the game makes to its backend, each with a request object and a pair of
 * handlers. A session starts with one of the three LoginWith calls and lasts until
 * ForgetAllCredentials; the remaining operations need it. Nothing is returned or awaited, so work
 * that depends on an answer has to start from the success handler.
 */
namespace Hushfire.Backend;

/// <summary>
/// The game's side of the backend. Every call answers through exactly one of its two handlers, on a
/// later main-thread frame, never inside the call. Every call but the logins carries the session.
/// </summary>
public interface IGameBackendClient
{
    string TitleId { get; }
    /// <summary>
    /// Answered from the client's own state, without a call to the service.
    /// </summary>
    bool IsClientLoggedIn();
    /// <summary>Drops the session and the player id (logout).</summary>
    void ForgetAllCredentials();

    /// <summary>
    /// When a login's success handler runs, the session is already in place, so it can make the
    /// next call directly.
    /// </summary>
    void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult> success, Action<BackendError> failure);
    void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> success, Action<BackendError> failure);
    void LoginWithGameCenter(LoginWithGameCenterRequest request, Action<LoginResult> success, Action<BackendError> failure);
    /// <summary>
    /// Unlike LoginWithGoogleAccount this needs a session, because it acts on the player already
    /// logged in.
    /// </summary>
    void LinkGoogleAccount(LinkGoogleAccountRequest request, Action<EmptyResult> success, Action<BackendError> failure);
    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> success, Action<BackendError> failure);
    /// <summary>
    /// The empty result does not say what was stored; GetUserData reads it back.
    /// </summary>
    void UpdateUserData(UpdateUserDataRequest request, Action<EmptyResult> success, Action<BackendError> failure);
    void GetPlayerProfile(GetPlayerProfileRequest request, Action<GetPlayerProfileResult> success, Action<BackendError> failure);
    void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> success, Action<BackendError> failure);
    void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> success, Action<BackendError> failure);
    void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> success, Action<BackendError> failure);
    void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> success, Action<BackendError> failure);
    /// <summary>
    /// After a ConnectionError the purchase may still have gone through, since the answer can be
    /// lost once the service has done the work.
    /// </summary>
    void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> success, Action<BackendError> failure);
    void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> success, Action<BackendError> failure);
    void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResult> success, Action<BackendError> failure);
    void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> success, Action<BackendError> failure);
    void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> success, Action<BackendError> failure);
}
