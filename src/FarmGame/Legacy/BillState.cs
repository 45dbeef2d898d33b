/*
 * Progress steps of a DepositBill, which starts at Init.
 */
namespace FarmGame.Legacy;

public enum BillState
{
    Init = 0,
    SDK_Wait = 10,
    Server_Wait = 20,
    Finish = 30,
}
