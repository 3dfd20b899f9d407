using R3;

namespace UserModels;

/// <summary>Where the profile goes after every patch; the backend client's set_user_model.</summary>
public interface IUserModelUploader
{
    /// <summary>Sends the whole profile at once; yields one unit when the backend answered, or fails with its error.</summary>
    Observable<Unit> Patch(UserModelPatch patch);
}
