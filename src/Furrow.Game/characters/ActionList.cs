/// <summary>
/// The work a character can do at a site, stored as a 32-bit integer. A field zone's state uses the same
/// values (the step it has reached); <see cref="GeneralFarm"/> stands for any of the three farming
/// actions when actions are stopped.
/// </summary>
public enum ActionList
{
    None = 0,
    Seed = 1,
    Water = 2,
    Mow = 3,
    Trade = 4,
    Terraform = 5,
    Mine = 6,
    Build = 7,
    Loot = 8,
    GrangeStore = 9,
    GrangeDrop = 10,
    GrangeHire = 11,
    GeneralFarm = 12,
}
