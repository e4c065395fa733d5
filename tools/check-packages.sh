#!/usr/bin/env bash
# Checks the packages tools/package.sh made in ARTIFACTS (default artifacts/): every archive carries its executable,
# content, native libraries, LICENSE and THIRD-PARTY-NOTICES; lintian finds no error in the .deb but the two a
# self-contained vendor package has (dir-or-file-in-opt, embedded-library), and appstreamcli accepts its software
# centre entry (both from Debian: lintian, appstream); the .deb installs (pulling in what it depends on), the
# installed game starts from /usr/games on a fresh data folder, writes nothing beside itself, and is removed
# again, also when a check fails. The headless run is an ordinary user's (nobody). Needs root for the install.
# Prints each failure and exits 1 when any failed.
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts}
version=$(dotnet msbuild src/Kavo.App/Kavo.App.csproj -getProperty:Version)
failed=0
fail() { printf 'check-packages: %b\n' "$*" >&2; failed=1; }

# Every listed entry must be in the archive.
archive_has() {
  local archive=$1
  shift
  [ -f "$archive" ] || { fail "$archive is missing; run tools/package.sh first."; return; }
  local listing
  listing=$(unzip -Z1 "$archive")
  for entry in "$@"; do
    grep -qxF "$entry" <<<"$listing" || fail "$(basename "$archive") has no $entry"
  done
}

win="starlift-$version-win-x64"
archive_has "$out/$win.zip" "$win/starlift.exe" "$win/content/settings.json" "$win/content/icon/starlift.svg" \
  "$win/SDL2.dll" "$win/openal.dll" "$win/libSkiaSharp.dll" "$win/libHarfBuzzSharp.dll" "$win/LICENSE" "$win/THIRD-PARTY-NOTICES" \
  "$win/content/fonts/NotoSans-Regular.ttf" "$win/content/fonts/OFL.txt"
# A windowed program, so a start from the desktop opens no console window beside the game.
if ! command -v file >/dev/null 2>&1; then
  fail "'file' is not installed, so whether $win/starlift.exe is windowed was not checked; install it (apt-get install file)."
elif [ -f "$out/$win.zip" ]; then
  exe=$(mktemp)
  unzip -p "$out/$win.zip" "$win/starlift.exe" >"$exe"
  [[ "$(file -b "$exe")" == *"(GUI)"* ]] || fail "$win/starlift.exe is not a windowed program"
  # The version resource Explorer shows: what the program is and whose it is (UTF-16 strings in the resource).
  resource=$(LC_ALL=C tr -d '\000' <"$exe" | LC_ALL=C grep -aoE 'FileDescription.{0,3}Starlift|LegalCopyright.{0,3}Copyright.{0,10}Kavo' | sort -u | wc -l)
  [ "$resource" -eq 2 ] || fail "$win/starlift.exe has no FileDescription 'Starlift' or LegalCopyright naming Kavo"
  rm -f "$exe"
fi
for rid in osx-arm64 osx-x64; do
  app="Starlift.app/Contents"
  archive_has "$out/starlift-$version-$rid.zip" "$app/Info.plist" "$app/MacOS/starlift" "$app/Resources/starlift.icns" \
    "$app/Resources/content/settings.json" "$app/MacOS/libSDL2-2.0.0.dylib" "$app/MacOS/libopenal.dylib" \
    "$app/MacOS/libSkiaSharp.dylib" "$app/MacOS/libHarfBuzzSharp.dylib" "$app/Resources/LICENSE" "$app/Resources/THIRD-PARTY-NOTICES"
done
linux_listing=$(tar -tzf "$out/starlift-$version-linux-x64.tar.gz")
for entry in starlift content/settings.json libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so LICENSE THIRD-PARTY-NOTICES; do
  grep -qxF "starlift-$version-linux-x64/$entry" <<<"$linux_listing" || fail "the linux-x64 archive has no $entry"
done

# What only developers run stays out of every player's package: the developer tool, its plotting library and its
# benchmark levels.
for archive in "$out"/starlift-"$version"-*.zip "$out"/starlift-"$version"-linux-x64.tar.gz "$out/starlift_${version}_amd64.deb"; do
  [ -f "$archive" ] || continue
  case "$archive" in
    *.zip) names=$(unzip -Z1 "$archive") ;;
    *.tar.gz) names=$(tar -tzf "$archive") ;;
    *.deb) names=$(dpkg-deb -c "$archive" | awk '{print $6}') ;;
  esac
  dev=$(grep -iE '(^|/)(ScottPlot[^/]*\.dll|starlift-dev[^/]*|Kavo\.Dev\.dll|bench-levels)(/|$)' <<<"$names" | head -3 || true)
  [ -z "$dev" ] || fail "$(basename "$archive") carries developer files: $(tr '\n' ' ' <<<"$dev")"
done

deb="$out/starlift_${version}_amd64.deb"
if [ -f "$deb" ]; then
  listing=$(dpkg-deb -c "$deb" | awk '{print $1, $6}')
  for entry in ./usr/share/doc/starlift/copyright ./usr/share/doc/starlift/changelog.gz ./usr/share/man/man6/starlift.6.gz \
               ./usr/share/metainfo/com.kavo.starlift.metainfo.xml ./opt/starlift/LICENSE ./opt/starlift/THIRD-PARTY-NOTICES; do
    grep -q " $entry\$" <<<"$listing" || fail "the .deb has no ${entry#.}"
  done
  # Libraries and data are not executable; only the programs are.
  executable=$(awk '$1 ~ /^-..x/ {print $2}' <<<"$listing" | grep -vxE '\./opt/starlift/(starlift|createdump)' || true)
  [ -z "$executable" ] || fail "the .deb has executable files that are no programs: $(head -3 <<<"$executable" | tr '\n' ' ')"
  if command -v lintian >/dev/null 2>&1; then
    tags=$(lintian --tag-display-limit 0 "$deb" 2>/dev/null | grep -E '^[EW]: ' || true)
    errors=$(grep -E '^E: ' <<<"$tags" | grep -vE ' (dir-or-file-in-opt|embedded-library) ' || true)
    echo "check-packages: lintian: $(grep -c '^E: ' <<<"$tags" || true) errors (dir-or-file-in-opt and embedded-library expected), $(grep -c '^W: ' <<<"$tags" || true) warnings"
    [ -z "$errors" ] || fail "lintian found errors in the .deb:\n$(awk '{print $1, $3}' <<<"$errors" | sort | uniq -c)"
  else
    fail "lintian is not installed, so the .deb was not checked; install it (apt-get install lintian)."
  fi
  if command -v appstreamcli >/dev/null 2>&1; then
    meta=$(mktemp -d)
    dpkg-deb -x "$deb" "$meta"
    appstreamcli validate --no-net "$meta/usr/share/metainfo/com.kavo.starlift.metainfo.xml" >/dev/null 2>&1 \
      || fail "appstreamcli does not accept the metainfo: $(appstreamcli validate --no-net "$meta/usr/share/metainfo/com.kavo.starlift.metainfo.xml" 2>&1 | tail -5)"
    rm -rf "$meta"
  else
    fail "appstreamcli is not installed, so the metainfo was not checked; install it (apt-get install appstream)."
  fi
fi
if [ ! -f "$deb" ]; then
  fail "$deb is missing; run tools/package.sh first."
elif dpkg -s starlift >/dev/null 2>&1; then
  fail "a starlift package is already installed; remove it (dpkg -r starlift) so this check does not replace it."
else
  data=$(mktemp -d)
  trap 'dpkg -r starlift >/dev/null 2>&1; rm -rf "$data"' EXIT
  export DEBIAN_FRONTEND=noninteractive
  # apt resolves the package's dependencies; a machine that never read the package lists reads them first.
  apt-get install -y -qq --no-install-recommends "$(realpath "$deb")" >/dev/null 2>&1 \
    || { apt-get update -qq && apt-get install -y -qq --no-install-recommends "$(realpath "$deb")" >/dev/null; } \
    || fail "the .deb did not install"
  if dpkg -s starlift >/dev/null 2>&1; then
    before=$(find /opt/starlift | sort)
    shown=$(cd / && XDG_DATA_HOME="$data" /usr/games/starlift --version 2>&1)
    [ "$shown" = "$version" ] || fail "the installed starlift --version printed '$shown', not '$version'"
    # As a player plays: an ordinary user, who cannot write beside the program.
    as_player=()
    if command -v runuser >/dev/null 2>&1 && id nobody >/dev/null 2>&1; then
      chown nobody "$data"
      as_player=(runuser -u nobody -- env HOME="$data")
    fi
    run=$(cd / && "${as_player[@]}" env XDG_DATA_HOME="$data" /usr/games/starlift --headless --frames 120 2>&1) \
      || fail "the installed game's headless run failed: $run"
    grep -qF "data folder $data/starlift" <<<"$run" || fail "the installed game did not use the data folder under XDG_DATA_HOME: $run"
    [ -f "$data/starlift/sgd.dat" ] || fail "the installed game saved no progress in $data/starlift"
    [ "$(find /opt/starlift | sort)" = "$before" ] || fail "the installed game wrote files beside itself in /opt/starlift"
    [ -f /usr/share/applications/starlift.desktop ] || fail "the desktop entry is not installed"
    [ -f /usr/share/icons/hicolor/256x256/apps/starlift.png ] && [ -f /usr/share/icons/hicolor/scalable/apps/starlift.svg ] \
      || fail "the icon is not installed in the hicolor theme"
    echo "check-packages: installed $(basename "$deb"), ran /usr/games/starlift ($run)"
  fi
  dpkg -r starlift >/dev/null 2>&1 || fail "the package did not remove cleanly"
  [ ! -e /opt/starlift ] || fail "/opt/starlift is left after removing the package"
fi

[ "$failed" -eq 0 ] && echo "check-packages: the packages of $version are complete"
exit "$failed"
