using R3;
using UserModels;

namespace Tests.Data;

/// <summary>Stands in for the backend: keeps every uploaded profile, as JSON so later changes can't alter it.</summary>
internal sealed class RecordingUploader : IUserModelUploader
{
    public List<string> Uploads { get; } = [];

    public Observable<Unit> Patch(UserModelPatch patch)
    {
        Uploads.Add(Newtonsoft.Json.JsonConvert.SerializeObject(patch));
        return Observable.Return(Unit.Default);
    }
}
