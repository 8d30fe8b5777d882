namespace OpenCity.Missions;

public static partial class LevelPlans
{
    /// <summary>Mode 1: on foot around the city, no clock.</summary>
    public static readonly LevelPlan[] Mode1 =
    {
        new("Plaza Sweep", "A gang has taken over the plaza. Beat them, then meet Marco by the east street.", P(45, -20), 0,
            new MissionPlan("KILLENEMIES", "Clear the plaza", "Four thugs are shaking down the plaza's traders. Beat all of them.", ObjectiveKind.Gang, 50,
                At(P(35, -9), P(45, -9), P(55, -9), P(65, -9))) { Start = P(9, -40) },
            new MissionPlan("PLAZA_CONTACT", "Meet Marco", "Marco has work for you. Find him on the east street.", ObjectiveKind.Person, 25,
                At(P(81, -60))) { Line = "Marco: Nice work at the plaza. The city owes you." }),

        new("Lost in the Park", "Packages fell off a delivery bike all over the park. Pick them up and bring word to the gardener.", P(-25, 45), 0,
            new MissionPlan("PARK_PACKAGES", "Lost packages", "Five packages are scattered across the park. Collect them all.", ObjectiveKind.Packages, 60,
                At(P(-160, 9), P(-120, 9), P(-60, 9), P(-9, 30), P(-100, 81))),
            new MissionPlan("PARK_GARDENER", "Talk to the gardener", "The gardener saw who dropped them. Go and ask.", ObjectiveKind.Person, 20,
                At(P(-9, 60))) { Line = "Gardener: A courier in a hurry. Try the harbour." }),

        new("Harbour Rats", "Smugglers on the promenade. Run them off, then check the east quay.", P(160, 188), 0,
            new MissionPlan("HARBOUR_GANG", "Run off the smugglers", "Three smugglers are unloading on the promenade. Beat them.", ObjectiveKind.Gang, 55,
                At(P(72, 190), P(84, 190), P(96, 190))) { Start = P(52, 190) },
            new MissionPlan("HARBOUR_QUAY", "Check the east quay", "Make sure nobody is waiting for the cargo at the east quay.", ObjectiveKind.Place, 25,
                At(P(140, 190)))),

        new("Pier Pickup", "Crates from the pier are lying along the promenade. Gather them and report to the harbour master.", P(-160, 185), 0,
            new MissionPlan("PIER_CRATES", "Gather the crates", "Four crates lie along the promenade to the west. Pick them up.", ObjectiveKind.Packages, 60,
                At(P(-20, 190), P(-50, 190), P(-80, 190), P(-110, 190))),
            new MissionPlan("HARBOUR_MASTER", "Report to the harbour master", "The harbour master waits at the west end of the promenade.", ObjectiveKind.Person, 25,
                At(P(-140, 190))) { Line = "Harbour master: All there. Here's something for your trouble." }),

        new("Fair Play", "Get a ticket from the fairground host, then head for the Ferris wheel.", P(-163, 108), 0,
            new MissionPlan("FAIR_HOST", "Talk to the host", "The fairground host has a free ticket for you.", ObjectiveKind.Person, 20,
                At(P(-171, 120))) { Line = "Host: Enjoy the ride! The wheel is just past the gate." },
            new MissionPlan("FAIR_WHEEL", "Go to the Ferris wheel", "Use your ticket: walk to the Ferris wheel.", ObjectiveKind.Place, 30,
                At(P(-171, 150)))),

        new("Helipad Heist", "Thieves are stripping parts near the helipad. Stop them and save the parts.", P(112, 112), 0,
            new MissionPlan("HELIPAD_GANG", "Stop the thieves", "Three thieves are working on the parked helicopter's parts. Beat them.", ObjectiveKind.Gang, 55,
                At(P(120, 99), P(135, 99), P(150, 99))) { Start = P(99, 115) },
            new MissionPlan("HELIPAD_PARTS", "Save the parts", "They dropped three parts as they ran. Pick them up.", ObjectiveKind.Packages, 45,
                At(P(171, 110), P(171, 140), P(171, 165)))),

        new("Stadium Night", "Meet the steward at the stadium gate, then clear the gang outside.", P(225, -171), 0,
            new MissionPlan("STADIUM_GATE", "Reach the stadium gate", "The steward waits at the west gate of the stadium.", ObjectiveKind.Place, 20,
                At(P(189, -225))),
            new MissionPlan("STADIUM_GANG", "Clear the stadium gang", "Four hooligans block the north side of the stadium. Beat them.", ObjectiveKind.Gang, 70,
                At(P(205, -171), P(215, -171), P(225, -171), P(235, -171))) { Start = P(189, -190) }),

        new("Yard Duty", "Report to the sergeant at the tank yard and pick up the dropped shells.", P(-240, -240), 0,
            new MissionPlan("YARD_SERGEANT", "Report to the sergeant", "The sergeant is at the yard's north gate.", ObjectiveKind.Person, 20,
                At(P(-189, -190))) { Line = "Sergeant: Shells all over my yard. Pick them up!" },
            new MissionPlan("YARD_SHELLS", "Pick up the shells", "Four shells rolled off a truck around the yard. Collect them.", ObjectiveKind.Packages, 60,
                At(P(-225, -189), P(-200, -180), P(-250, -180), P(-261, -215)))),

        new("Mall Mayhem", "Shopping bags are missing and a gang waits south of the mall. Sort both out.", P(0, -130), 0,
            new MissionPlan("MALL_BAGS", "Find the shopping bags", "Four bags were snatched and dropped around the mall.", ObjectiveKind.Packages, 50,
                At(P(-20, -99), P(-60, -81), P(-80, -99), P(-9, -120))),
            new MissionPlan("MALL_GANG", "Beat the bag snatchers", "The snatchers are hanging about south of the mall. Three of them.", ObjectiveKind.Gang, 60,
                At(P(-55, -171), P(-45, -171), P(-35, -171))) { Start = P(-75, -171) }),

        new("The Boss", "The gang boss holds the car park. Take down his crew, then see the garage owner.", P(99, -171), 0,
            new MissionPlan("BOSS_GANG", "Take down the boss's crew", "Five of the boss's men guard the car park. Beat them all.", ObjectiveKind.Gang, 100,
                At(P(125, -99), P(135, -99), P(145, -99), P(155, -99), P(165, -99))) { Start = P(99, -110) },
            new MissionPlan("GARAGE_OWNER", "See the garage owner", "The garage owner wants to thank you in person.", ObjectiveKind.Person, 40,
                At(P(81, -160))) { Line = "Owner: The city is yours. Take care of it." }),
    };
}
