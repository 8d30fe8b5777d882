namespace OpenCity.Missions;

public static partial class LevelPlans
{
    /// <summary>Mode 2: against the clock; chases are driven in the car parked at the start.</summary>
    public static readonly LevelPlan[] Mode2 =
    {
        new("Club Run", "Chase the getaway route from the night club in the car beside you, then make the drop. Watch the clock!", P(9, -100), 240,
            new MissionPlan("CLUB_CHASE", "Follow the getaway route", "Drive through every checkpoint of the route.", ObjectiveKind.Chase, 80,
                At(P(90, 20), P(90, -20), P(50, 0), P(10, 0), P(0, -40))),
            new MissionPlan("CLUB_DROP", "Make the drop", "Leave the bag at the corner south of the plaza.", ObjectiveKind.Place, 40,
                At(P(9, -80)))),

        new("Dockside Dash", "Get to the warehouse dock before time runs out and grab the crates.", P(260, 150), 150,
            new MissionPlan("WAREHOUSE_DOCK", "Reach the dock", "The dock is at the east end of the promenade.", ObjectiveKind.Place, 40,
                At(P(250, 190))),
            new MissionPlan("WAREHOUSE_CRATES", "Grab the crates", "Three crates wait around the warehouse.", ObjectiveKind.Packages, 60,
                At(P(200, 175), P(230, 180), P(261, 170)))),

        new("Downtown Loop", "A street race through downtown: take the car and hit every checkpoint in time.", P(0, 81), 240,
            new MissionPlan("DOWNTOWN_CHASE", "Race the loop", "Drive through every checkpoint.", ObjectiveKind.Chase, 90,
                At(P(90, 60), P(90, 20), P(50, 0), P(10, 0), P(0, 40)))),

        new("Courier", "Meet the courier and get to the west quay before the boat leaves.", P(-200, 180), 150,
            new MissionPlan("HARBOUR_COURIER", "Meet the courier", "The courier waits on the next street.", ObjectiveKind.Person, 30,
                At(P(-189, 99))) { Line = "Courier: The boat leaves soon. Run to the west quay!" },
            new MissionPlan("WEST_QUAY", "Reach the west quay", "Get to the quay at the west end of the harbour.", ObjectiveKind.Place, 50,
                At(P(-225, 185)))),

        new("South Side", "Beat the gang on the south side and reach the safehouse before time runs out.", P(-171, -150), 180,
            new MissionPlan("SOUTH_GANG", "Beat the south gang", "Three gang members hang about the south street.", ObjectiveKind.Gang, 60,
                At(P(-110, -180), P(-100, -180), P(-90, -180))) { Start = P(-135, -175) },
            new MissionPlan("SOUTH_SAFEHOUSE", "Reach the safehouse", "The safehouse is up the west street.", ObjectiveKind.Place, 40,
                At(P(-171, -150)))),

        new("Special Delivery", "Four packages must be picked up around the south-east houses against the clock.", P(180, -150), 150,
            new MissionPlan("SE_PACKAGES", "Pick up the packages", "Four packages around the south-east houses.", ObjectiveKind.Packages, 80,
                At(P(189, -200), P(200, -189), P(230, -189), P(189, -160)))),

        new("East Side Chase", "A thief is heading north up the east side. Follow the checkpoints in the car before time runs out.", P(99, 90), 200,
            new MissionPlan("EAST_CHASE", "Follow the thief", "Drive through every checkpoint.", ObjectiveKind.Chase, 90,
                At(P(180, -20), P(180, 20), P(180, 60), P(150, 90), P(120, 90)))),

        new("West Bridge", "Reach the crossing on the west side in time, then find the informant.", P(-200, 20), 120,
            new MissionPlan("WEST_BRIDGE", "Reach the crossing", "Run to the crossing north of you.", ObjectiveKind.Place, 40,
                At(P(-180, -30))),
            new MissionPlan("WEST_INFORMANT", "Find the informant", "The informant is waiting round the corner.", ObjectiveKind.Person, 40,
                At(P(-189, 0))) { Line = "Informant: They went north. That's all I know." }),

        new("Mall Ambush", "A gang is ambushing shoppers south of the mall, and their loot is lying about. Clock's ticking.", P(-9, -150), 200,
            new MissionPlan("AMBUSH_GANG", "Stop the ambush", "Four gang members south of the mall. Beat them.", ObjectiveKind.Gang, 70,
                At(P(-60, -171), P(-50, -171), P(-40, -171), P(-30, -171))) { Start = P(-80, -171) },
            new MissionPlan("AMBUSH_LOOT", "Return the loot", "Three bags of loot lie on the street.", ObjectiveKind.Packages, 50,
                At(P(-20, -171), P(-9, -160), P(-9, -140)))),

        new("Final Showdown", "Everything at once: chase the boss's car route, then beat his last crew before time runs out.", P(180, 60), 300,
            new MissionPlan("FINAL_CHASE", "Chase the boss's route", "Drive through every checkpoint.", ObjectiveKind.Chase, 100,
                At(P(270, 60), P(270, 20), P(230, 0), P(190, 0))),
            new MissionPlan("FINAL_GANG", "Beat the last crew", "Four of the boss's crew wait on the east street.", ObjectiveKind.Gang, 120,
                At(P(189, 20), P(189, 30), P(189, 40), P(189, 50))) { Start = P(190, 5) }),
    };
}
