#!/bin/sh
# Puts Kerbside in the desktop's menu: a desktop entry that starts the game from this folder,
# and its icon. Run it again after moving the folder; remove with --remove.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/kerbside.desktop
icon=$data/icons/hicolor/256x256/apps/kerbside.png

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi

# The desktop entry quotes the program's path; these characters would need escaping twice over.
case "$here" in
  *[\"\`\$\\|&%]*) echo "install-desktop-entry: the folder's path holds one of \" \` \$ \\ | & %; move it elsewhere" >&2; exit 1 ;;
esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/kerbside.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$here/kerbside\"|" -e "s|^Icon=.*|Icon=kerbside|" "$here/kerbside.desktop" > "$entry"
echo "Path=$here" >> "$entry"
echo "added $entry (starts $here/kerbside)"
