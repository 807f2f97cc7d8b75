using SniperKit;

/// <summary>Holds the local player's profile for the whole run.</summary>
public class UserManager : Singleton<UserManager>
{
    User ownerUser = new();

    public User OwnerUser
    {
        get => ownerUser;
        set => ownerUser = value ?? new User();
    }
}
