/*
 * Holds the current record, possibly null, and receives save and load notices.
 */
namespace Tarnwick.TarnwickCode.Serialization;

public interface ISaveDataListener<TPlayerData>
{
    TPlayerData? CurrentData { get; set; }

    void OnDataSaved();

    void OnDataLoaded();
}
