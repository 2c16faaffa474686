// Seam: the cloud record as the conflict dialogs show it, until cloud save lands.
public class CloudData
{
    public int Silver;
    public int Gold;
    public int BestScore;
    public int Rank;
}
