#!/usr/bin/env bash
# seed.sh GAME DIR KIND: a data folder for one of the frame-work scenarios, every guide already seen.
#   GAME  the built game (src/Desktop/bin/Release/net10.0/PuzzleTrio)
#   KIND  plain      the home screen at level 1
#         dm-chain   drag-merge, a board where one drop sets off five merges (level 30: no level-up)
#         dm-levelup drag-merge, one merge away from level 2
#         dm-finish  drag-merge, one piece left in the tray and no merge to make with it
#         tm-chain   tap-merge, a column where one shot sets off six merges (level 30)
set -eu
game=$1 dir=$2 kind=${3:-plain}
rm -rf "$dir"; mkdir -p "$dir"
# One frame makes the store with its tables and first values.
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --data-dir "$dir" --frames 2 >/dev/null 2>&1
set_pref() { sqlite3 "$dir/prefs.db" "insert or replace into prefs values('$1','$2','$3')"; }
for k in LocalData_guide_gamestart LocalData_guide_game02 LocalData_guide_game0102 LocalData_guide_game04 LocalData_guide_game01; do
  set_pref "$k" int 1
done
case $kind in
  plain) ;;
  dm-chain|dm-levelup|dm-finish)
    # Cells row by row from the bottom, five to a row; the tray is five +1 pieces.
    if [ "$kind" != dm-levelup ]; then
      set_pref LocalData_OldGame string 1,4,4,5,6,2,5,8,9,6,2,9,1,8,2,3,1,9,1,8,3,8,1,9,1
      set_pref LocalData_Lv int 30
    else
      set_pref LocalData_OldGame string 1,2,4,1,3,2,5,6,7,8,9,3,8,6,5,7,6,5,9,4,8,9,7,4,6
      set_pref LocalData_Lv int 1
      set_pref LocalData_Exp int 38
    fi
    if [ "$kind" = dm-finish ]; then set_pref LocalData_OldLife string 1,0,0,0,0
    else set_pref LocalData_OldLife string 1,1,1,1,1; fi
    set_pref LocalData_GameId int 4 ;;
  tm-chain)
    # 35 cells row by row from the bottom; blocks hang from the top row. Next block: a 2.
    set_pref LocalData_OldGame string 0,0,0,0,0,0,0,2,0,0,0,0,4,0,0,0,0,8,0,0,0,0,16,0,0,0,0,32,0,0,128,512,64,1024,256
    set_pref LocalData_OldLife string 0,0,2,0,0
    set_pref LocalData_GameId int 2
    set_pref LocalData_Lv int 30 ;;
  *) echo "seed.sh: unknown kind '$kind'" >&2; exit 2 ;;
esac
