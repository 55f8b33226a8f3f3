namespace BuildingActs;

/// <summary>The verdict on a service answer.</summary>
public enum RequestStatus
{
    OK = 0,
    ERROR = 1,
}
